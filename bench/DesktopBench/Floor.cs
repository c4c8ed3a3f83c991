/*
 * Opens a raylib window without the game's engine, draws a still gradient and one line of text,
 * prints ready once everything is loaded, and runs until the window is closed.
 */
using System.Numerics;
using Raylib_cs;

namespace Briarhall.DesktopBench;

/// <summary>The floor: a bare window drawing a picture and one Korean line at 60 frames a second.</summary>
internal static class Floor
{
    private const string Line = "아가씨, 오늘 밤은 달이 참 밝네요.";

    public static int Run()
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.VSyncHint);
        Raylib.InitWindow(540, 960, "floor");
        Raylib.SetTargetFPS(60);
        // Textures and fonts need the GL context that InitWindow creates; the pixels in main
        // memory can go once they are uploaded.
        var image = Raylib.GenImageGradientLinear(540, 960, 30, new Color(90, 60, 120, 255), new Color(230, 190, 160, 255));
        var picture = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image);
        // Only the glyphs of Line are rasterised, at the size they are drawn, so any other text
        // needs its codepoints added here.
        var codepoints = Line.EnumerateRunes().Select(r => r.Value).Distinct().ToArray();
        var font = Raylib.LoadFontEx(Screens.KoreanFont(), 32, codepoints, codepoints.Length);
        Console.WriteLine("ready");
        while (!Raylib.WindowShouldClose())
        {
            Raylib.BeginDrawing();
            Raylib.ClearBackground(Color.Black);
            Raylib.DrawTexture(picture, 0, 0, Color.White);
            Raylib.DrawTextEx(font, Line, new Vector2(40, 800), 32, 0, Color.White);
            Raylib.EndDrawing();
        }

        Raylib.CloseWindow();
        return 0;
    }
}
