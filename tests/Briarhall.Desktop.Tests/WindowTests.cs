using Briarhall.Platform.Assets;
using Briarhall.Platform.Engine;
using Briarhall.Platform.UI;

namespace Briarhall.Desktop.Tests;

[Collection(WindowCollection.Name)]
public sealed class WindowTests(WindowFixture window)
{
    private const string KoreanLine = "아가씨, 오늘 밤은 달이 참 밝네요.";
    private const string JapaneseLine = "お嬢様、今夜は月がきれいですね。";

    /// <summary>A story-like screen: background, a framed picture, a text box with a Korean and a Japanese line.</summary>
    private static void StoryScene(Scene scene)
    {
        var root = scene.CreateRoot("Canvas", new Rect(0, 0, 720, 1280));
        root.CreateFill("Background").AddComponent<Image>().Sprite = Gradient(720, 1280);
        var picture = root.CreateChild("Picture", new Rect(160, 200, 400, 400));
        picture.AddComponent<Image>().Sprite = Sprite.Solid("red", 8, 8, 220, 40, 40);
        var box = root.CreateChild("TextBox", new Rect(30, 900, 660, 330));
        box.AddComponent<Image>().Color = new Color(1, 1, 1, 0.92f);
        box.GetComponent<Image>()!.CornerRadius = 24;
        var ko = box.CreateChild("Korean", new Rect(30, 30, 600, 80)).AddComponent<Label>();
        ko.Text = KoreanLine;
        ko.FontSize = 34;
        ko.Color = Color.Black;
        var jp = box.CreateChild("Japanese", new Rect(30, 150, 600, 80)).AddComponent<Label>();
        jp.Text = JapaneseLine;
        jp.FontSize = 34;
        jp.Color = Color.Black;
    }

    private static Sprite Gradient(int w, int h)
    {
        var px = new byte[w * h * 4];
        for (var y = 0; y < h; y++)
        {
            for (var x = 0; x < w; x++)
            {
                var o = ((y * w) + x) * 4;
                px[o] = (byte)(40 + (y * 60 / h));
                px[o + 1] = (byte)(60 + (y * 80 / h));
                px[o + 2] = 140;
                px[o + 3] = 255;
            }
        }

        return new Sprite("gradient", w, h, px);
    }

    [WindowFact]
    public void Draws_a_story_screen_with_picture_and_both_languages_in_the_text_box()
    {
        window.Resize(450, 800);
        using var host = window.NewHost(out _);
        host.RegisterScene("S", StoryScene);
        host.LoadScene("S");
        var shot = window.Capture(host);
        shot.Save("story-450x800");

        Assert.Equal((450, 800), (shot.Width, shot.Height));
        var s = 450 / 720f;

        // The picture: solid red where it was placed.
        var (r, g, b) = shot.At((int)(360 * s), (int)(400 * s));
        Assert.True(r > 200 && g < 70 && b < 70, $"picture pixel was {r},{g},{b}");

        // The box is white; each text line puts dark ink into its row and none below it.
        var white = ((byte)255, (byte)255, (byte)255);
        int Ink(float y0, float y1) => shot.CountUnlike((int)(60 * s), (int)(y0 * s), (int)(660 * s), (int)(y1 * s), white, 200);
        Assert.True(Ink(930, 1010) > 150, "no Korean ink");
        Assert.True(Ink(1050, 1130) > 150, "no Japanese ink");
        Assert.True(Ink(1140, 1220) < 5, "ink where no text is");
    }
}
