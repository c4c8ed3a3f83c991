using System.Text.Json;
using Briarhall.Platform.Engine;

namespace Briarhall.Game.Core;

/// <summary>The client's fixed configuration and the account id kept in the id file.</summary>
public static class ServerTool
{
    private const string service = "briarhall";
    private const string gameName = "rez";
    private const string version = "1.0.0_b";
    private const string uidFile = "briarhall_id.json";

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
        try
        {
            var record = JsonSerializer.Deserialize<Data>(File.ReadAllText(path), JsonOptions.Fields);
            if (record?.uid is null)
            {
                // A file without "uid" is treated as absent: the caller writes a fresh one.
                log.Write("id file has no uid; rewriting it");
                return LocalUID;
            }

            LocalUID = record.uid;
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
        {
            log.Write("id file unreadable; rewriting it: " + e.Message);
            return LocalUID;
        }

        log.Write(Secrets.Short(LocalUID));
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
        Briarhall.Platform.Storage.AtomicFile.WriteAllText(IdPath, json);
        GameHost.Current.Log.Write("저장 완료 " + Secrets.Short(deviceId));
        return deviceId;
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
