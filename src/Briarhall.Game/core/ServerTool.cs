using System.Text.Json;
using Briarhall.Platform.Engine;
using Briarhall.Platform.Services;
using Briarhall.Platform.Storage;

namespace Briarhall.Game.Core;

/// <summary>The client's fixed configuration and the account id kept in the id file.</summary>
public static class ServerTool
{
    private const string service = "briarhall";
    private const string gameName = "rez";
    private const string version = "1.0.0_b";
    private const string uidFile = "briarhall_id.json";
    private const int MaxIdFileLength = 4096;

    private static string? dataURL { get => V.dataURL; set => V.dataURL = value; }

    public static string LocalUID { get => V.LocalUID; set => V.LocalUID = value; }

    private static Values V => GameState.Of<Values>();

    public static string Service => service;

    public static string GameName => gameName;

    public static string Version => version;

    /// <summary>The API base URL, taken from the settings the first time it is read.</summary>
    public static string DataURL => dataURL ??= GameConfig.Current.ApiBaseUrl;

    private static string IdPath => GameHost.Current.Paths.DataFolder + "/" + uidFile;

    public static string GetUID()
    {
        if (LocalUID.Length > 0)
        {
            return LocalUID;
        }

        if (LoadUID().Length == 0)
        {
            return SaveUID();
        }

        return LocalUID;
    }

    public static string LoadUID()
    {
        var log = GameHost.Current.Log;
        var path = IdPath;
        log.Write(path);
        if (!File.Exists(path))
        {
            return LocalUID;
        }

        log.Write("load id");
        if (ReadIdFile(path, out var problem) is not { } uid)
        {
            // An id no server would take (or a file that cannot be one) is treated as absent: the caller writes a fresh one.
            log.Warn("id file " + problem + "; rewriting it");
            return LocalUID;
        }

        LocalUID = uid;
        log.Write(DebugLog.Secret(LocalUID));
        try
        {
            if (AtomicFile.KeepOwnerOnly(path))
            {
                log.Write("id file was readable by others: closed to them");
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Warn("id file permissions not changed (" + e.GetType().Name + ")");
        }

        if (LocalUID != GameHost.Current.DeviceId)
        {
            SaveUID();
        }

        return LocalUID;
    }

    public static string SaveUID()
    {
        var deviceId = GameHost.Current.DeviceId;
        var json = JsonSerializer.Serialize(new Data { uid = deviceId }, JsonOptions.Fields);
        try
        {
            // The id is the player's secret: the file is its owner's alone.
            AtomicFile.WriteAllText(IdPath, json, ownerOnly: true);
            // The line names the id only by its first characters and length, as the server logs it.
            GameHost.Current.Log.Write("저장 완료 {\"uid\":\"" + DebugLog.Secret(deviceId) + "\"}");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A folder in its place, a read-only data folder: the account id still serves this launch.
            GameHost.Current.Log.Warn("id file not written (" + e.GetType().Name + ")");
        }

        return deviceId;
    }

    /// <summary>The account id an id file holds, for seeding the device identifier; null when there is none fit to use.</summary>
    public static string? KeptUid(string dataFolder) => ReadIdFile(Path.Combine(dataFolder, uidFile), out _);

    private static string? ReadIdFile(string path, out string problem)
    {
        problem = "";
        try
        {
            if (Directory.Exists(path))
            {
                problem = "is a folder";
                return null;
            }

            if (!File.Exists(path))
            {
                problem = "missing";
                return null;
            }

            // An id file holds a few dozen bytes; a huge one is not read at all.
            if (new FileInfo(path).Length > MaxIdFileLength)
            {
                problem = "too large";
                return null;
            }

            var record = JsonSerializer.Deserialize<Data>(File.ReadAllText(path), JsonOptions.Fields);
            if (record?.uid is null)
            {
                problem = "has no uid";
                return null;
            }

            if (!DeviceIdentity.IsPlausible(record.uid))
            {
                problem = "holds no account id (" + DebugLog.Secret(record.uid) + ")";
                return null;
            }

            return record.uid;
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
        {
            problem = "unreadable (" + e.GetType().Name + ")";
            return null;
        }
    }

    private sealed class Values
    {
        public string? dataURL;
        public string LocalUID = "";
    }
}

/// <summary>The id file's record: one text field.</summary>
public sealed class Data
{
    public string? uid;
}

internal static class JsonOptions
{
    public static readonly JsonSerializerOptions Fields = new() { IncludeFields = true };
}
