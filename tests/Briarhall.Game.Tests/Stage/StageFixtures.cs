/*
 * Builds small but valid test data: a resource folder on disk with models and motions, and picture
 * and sound bundles in memory. Resources writes what ModelJson and Png produce, while
 * PictureBundle and SoundBundle pack the output of Png and Wav. Stage tests depend both on what is
 * present and on what is missing, such as the clips A/9 and B/9, so additions here can change
 * their results.
 */
using System.Text.Json;
using Briarhall.Content.Bundles;
using Briarhall.Story;
using SkiaSharp;

namespace Briarhall.Game.Tests.Stage;

/// <summary>Small real files for stage tests: models, motion clips and bundles in our formats.</summary>
public static class StageFixtures
{
    /// <summary>The costume and accessory parameters every test model has (A_4 is spelt A_4_P on purpose).</summary>
    public static readonly string[] Pieces = ["A_1_p", "A_4_P", "A_5_p", "A_2_h", "A_3_f", "B_1_p", "B_3_p", "B_2_h", "B_3_f", "C_1_p", "C_2_p"];

    /// <summary>A resource folder with the three slot models and motions A/1, A/3, B/1, B/3, C/1, C/2.</summary>
    public static string Resources()
    {
        // A new folder is made on every call, and the caller has to delete it.
        var dir = Directory.CreateTempSubdirectory("briarhall-res-").FullName;
        Directory.CreateDirectory(Path.Combine(dir, "models"));
        foreach (var name in Cast.OnStage.Select(m => m.Model))
        {
            File.WriteAllText(Path.Combine(dir, "models", name + ".model.json"), ModelJson(name));
            File.WriteAllBytes(Path.Combine(dir, "models", name + ".png"), Png(8, 8, SKColors.White));
        }

        // The clips move only Angle, so a playing motion cannot disturb the costume values that
        // tests read. Tests of the fallback need file 1 for slots A and B.
        foreach (var (slot, file) in new[] { ("A", "1"), ("A", "3"), ("B", "1"), ("B", "3"), ("C", "1"), ("C", "2") })
        {
            Directory.CreateDirectory(Path.Combine(dir, "motions", slot));
            File.WriteAllText(Path.Combine(dir, "motions", slot, file + ".json"),
                "{\"format\":1,\"duration\":2,\"loop\":true,\"curves\":[{\"parameter\":\"Angle\",\"points\":[[0,0],[2,1]]}]}");
        }

        return dir;
    }

    public static string ModelJson(string name)
    {
        // Pieces start at 0, so a fresh model wears nothing. The appended Angle entry must keep
        // the same property names, order and types as the others, or the two anonymous types would
        // differ and Append would not compile.
        var parameters = Pieces.Select(id => new { id, min = 0, max = 1, @default = 0 }).Append(new { id = "Angle", min = -30, max = 30, @default = 0 });
        var model = new
        {
            format = 1,
            name,
            canvas = new { width = 100, height = 100 },
            parameters,
            parts = new[] { new { id = "body", uvs = new[] { 0f, 0, 1, 0, 0, 1 }, indices = new[] { 0, 1, 2 }, keyforms = new[] { new[] { 0f, 0, 100, 0, 0, 100 } } } },
        };
        return JsonSerializer.Serialize(model);
    }

    public static byte[] Png(int w, int h, SKColor color)
    {
        using var bitmap = new SKBitmap(w, h);
        bitmap.Erase(color);
        using var image = SKImage.FromBitmap(bitmap);
        using var data = image.Encode(SKEncodedImageFormat.Png, 100);
        // Copies the bytes out before the image data is disposed on return.
        return data.ToArray();
    }

    /// <summary>A one-second 8 kHz silent WAV.</summary>
    public static byte[] Wav()
    {
        using var ms = new MemoryStream();
        using var w = new BinaryWriter(ms);
        const int rate = 8000;
        w.Write("RIFF"u8);
        // The RIFF size leaves out the first 8 bytes: 36 bytes of remaining header plus 8000 * 2
        // of samples gives 16036, for a file of 16044 bytes.
        w.Write(36 + (rate * 2));
        w.Write("WAVEfmt "u8);
        // Length of the format block: the six values after it take 2 + 2 + 4 + 4 + 2 + 2 = 16
        // bytes. The casts to short matter, because an int would write 4 bytes and shift the rest.
        w.Write(16);
        w.Write((short)1);
        w.Write((short)1);
        w.Write(rate);
        // Bytes per second: 8000 samples of 2 bytes on one channel, which is also the length of
        // the one second of data below.
        w.Write(rate * 2);
        w.Write((short)2);
        w.Write((short)16);
        w.Write("data"u8);
        w.Write(rate * 2);
        w.Write(new byte[rate * 2]);
        w.Flush();
        return ms.ToArray();
    }

    public static byte[] PictureBundle(params string[] names)
    {
        var writer = new BundleWriter();
        foreach (var (name, i) in names.Select((n, i) => (n, i)))
        {
            // The red value sets the pictures apart: 0, 40, 80 and so on. From the eighth name on
            // it wraps round, as 280 becomes 24.
            writer.AddSprite(name, Png(4, 4, new SKColor((byte)(40 * i), 80, 120)));
        }

        return writer.ToArray();
    }

    public static byte[] SoundBundle(params string[] names)
    {
        var writer = new BundleWriter();
        foreach (var name in names)
        {
            writer.AddAudio(name, Wav());
        }

        return writer.ToArray();
    }
}
