using System.Text.Json;

namespace Briarhall.Game.Tests.Harness;

/// <summary>Answers for the boot and home calls, in the forms the server speaks.</summary>
public static class BootScript
{
    /// <summary>The path of the API base URL itself (the connectivity check).</summary>
    public const string ApiRoot = "/game/briarhall/_API/";

    public const string DeviceId = "device-test-0001";

    /// <summary>A row document: {"data":[row, …]}.</summary>
    public static string Rows(params object[] rows) => JsonSerializer.Serialize(new { data = rows });

    /// <summary>A one-row list document whose "content" holds the given text.</summary>
    public static string List(string content) => Rows(new { content });

    public static string User(string first = "한", string last = "서윤", string home = "장미", string group = "한씨", string version = "1.0.0_b") =>
        Rows(new { version, first_name = first, last_name = last, home_name = home, group_name = group });

    public static string Config(string assetUrl) => JsonSerializer.Serialize(new { config = new[] { new { asset_url = assetUrl } } });

    /// <summary>Scripts a reachable server with empty lists and the given lookup answer.</summary>
    public static ScriptedServer Boot(this ScriptedServer server, string lookup, string blocked = "", string admins = "")
    {
        server.On("get_script_test.php?blackuser", List(blocked));
        server.On("get_script_test.php?testuid", List(admins));
        server.On("get_config.php", Config("http://assets.invalid/a/"));
        server.On(ApiRoot, "ok");
        server.On("getuser.php", lookup);
        return server;
    }

    /// <summary>A small PNG of one colour.</summary>
    public static byte[] Png(int width, int height, byte r, byte g, byte b)
    {
        using var bitmap = new SkiaSharp.SKBitmap(width, height);
        bitmap.Erase(new SkiaSharp.SKColor(r, g, b));
        using var image = SkiaSharp.SKImage.FromBitmap(bitmap);
        using var data = image.Encode(SkiaSharp.SKEncodedImageFormat.Png, 100);
        return data.ToArray();
    }
}

/// <summary>Steps for tests that hold an answer back, where waiting for every request would never end.</summary>
public static class HeldAnswerSteps
{
    /// <summary>Runs frames, handling answers as they come, until the condition holds (15 s of wall time at most).</summary>
    public static void RunUntilWhileHeld(this TestGame game, Func<bool> condition, string what)
    {
        var end = DateTime.UtcNow.AddSeconds(15);
        while (DateTime.UtcNow < end)
        {
            game.Host.Pump();
            if (condition())
            {
                return;
            }

            game.Step();
            // The answers come over loopback on other threads; give them a moment.
            Thread.Sleep(2);
        }

        throw new TimeoutException("condition not met: " + what);
    }
}

/// <summary>The sign-up panels' clicks, as a new player makes them.</summary>
public static class SignUpSteps
{
    public const string Agreement = "Canvas/signup1/Card/";
    public const string Names = "Canvas/signup2/Card/";

    /// <summary>Ticks both agreements and goes on to the names panel.</summary>
    public static void Agree(this TestGame game)
    {
        game.Click(Agreement + "TermsCheck");
        game.Click(Agreement + "PrivacyCheck");
        game.Click(Agreement + "SubmitBtn");
    }

    public static void TypeNames(this TestGame game, string first, string last, string home, string group)
    {
        game.Type(Names + "FirstName", first);
        game.Type(Names + "LastName", last);
        game.Type(Names + "HomeName", home);
        game.Type(Names + "GroupName", group);
    }

    /// <summary>Agrees, types the names and submits them; the sign-up's call is then under way.</summary>
    public static void SignUp(this TestGame game, string first = "한", string last = "서윤", string home = "장미", string group = "한씨")
    {
        game.Agree();
        game.TypeNames(first, last, home, group);
        game.Click(Names + "Submit");
    }
}
