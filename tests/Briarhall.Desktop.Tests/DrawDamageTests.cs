/*
 * Builds pairs of draw lists that stand for two successive frames and checks what
 * DrawDamage.Between reports for them. Frame makes a whole screen whose moving parts are set by
 * arguments, and some tests build smaller lists of their own. One group of tests looks at Areas,
 * the pixels to paint again, using Inside, Covered and Touches; the other looks at the Shown,
 * Visible and Paced flags. Much of it turns on pairing: a call added or removed shifts the ones
 * after it, and these must still be matched with their former selves.
 */
using Briarhall.Desktop.Backend;
using Briarhall.Platform.Assets;
using Briarhall.Platform.Backend;
using Briarhall.Platform.Engine;

namespace Briarhall.Desktop.Tests;

/// <summary>Which pixels two frames' draw calls paint differently, and what kind of change that is.</summary>
public sealed class DrawDamageTests
{
    /// <summary>
    /// Scale 1 with no offset makes canvas units equal window pixels, so the rectangles drawn can
    /// be compared directly with the areas reported.
    /// </summary>
    private static readonly CanvasFit Fit = new(1, 0, 0);
    private static readonly Sprite Button = Sprite.Solid("button", 4, 4, 200, 180, 160);
    private static readonly Sprite Skin = Sprite.Solid("skin", 4, 4, 200, 120, 90);
    private static readonly Sprite Opaque = Sprite.Solid("board", 4, 4, 90, 60, 120);

    private static readonly Color Glass = new(1, 1, 1, 0.8f);

    /// <summary>
    /// Text is measured without a font, at 0.6 of its size per character: three characters at size
    /// 30 are 54 wide. Only the board counts as opaque, so no other sprite can hide a change
    /// beneath it.
    /// </summary>
    private static Damage? Between(DrawList before, DrawList after) =>
        DrawDamage.Between(before, after, Fit, 720, 1280, (s, size, _) => s.Length * size * 0.6f, s => s == Opaque ? Opacity.Whole : Opacity.None);

    /// <summary>A model part: a quad at <paramref name="at"/>; <paramref name="uv"/> tells the parts apart, as their places in the atlas do.</summary>
    private static void Part(DrawList list, Rect at, float uv)
    {
        float[] pos = [at.X, at.Y, at.Right, at.Y, at.Right, at.Bottom, at.X, at.Bottom];
        float[] uvs = [uv, 0, uv + 0.1f, 0, uv + 0.1f, 0.1f, uv, 0.1f];
        list.AddMesh(Skin, pos, uvs, [0, 1, 2, 0, 2, 3], Color.White, BlendMode.Premultiplied);
    }

    /// <summary>
    /// The settings over the home screen: the character at the top, whose parts breathe by
    /// <paramref name="sway"/> and blink (<paramref name="eyes"/>: the part drawn for its eyes, or none),
    /// and a panel below with a button, a label, a sample line typing itself and a toggle.
    /// </summary>
    private static DrawList Frame(float sway, float? eyes, string sample, Action<DrawList>? before = null, Action<DrawList>? panel = null)
    {
        var list = new DrawList();
        list.Add(DrawOp.Fill, null, new Rect(0, 0, 720, 1280), new Color(0.2f, 0.3f, 0.4f));
        Part(list, new Rect(260 + sway, 80, 200, 300), 0);
        if (eyes is { } uv)
        {
            Part(list, new Rect(300 + sway, 150, 120, 30), uv);
        }

        Part(list, new Rect(250 + sway, 360, 220, 200), 0.5f);
        before?.Invoke(list);
        list.Add(DrawOp.Sliced, Button, new Rect(60, 640, 600, 560), Glass);
        list.Add(DrawOp.Sprite, Button, new Rect(100, 700, 200, 80), Color.White);
        // These calls land between the button and the label, so the label and all after it move
        // along in the list without changing themselves. Comparing the lists place by place would
        // take them for changed.
        panel?.Invoke(list);
        list.Add(DrawOp.Text, "배경음", new Rect(100, 820, 0, 0), Color.Black, 30);
        list.Add(DrawOp.Text, sample, new Rect(100, 1000, 0, 0), Color.Black, 30);
        list.Add(DrawOp.Fill, null, new Rect(560, 1120, 60, 40), Glass, 12);
        return list;
    }

    /// <summary>
    /// Frame draws this button and label the same whatever its arguments, so they must stay out of
    /// the damage. The sway and the inserted calls keep clear of both rectangles.
    /// </summary>
    private static readonly Rect UnchangedButton = new(100, 700, 200, 80);
    private static readonly Rect UnchangedLabel = new(100, 820, 110, 60);

    /// <summary>
    /// The casts cut off fractions, so this is meant for rectangles at whole pixels.
    /// </summary>
    private static PixelRect Px(Rect r) => new((int)r.X, (int)r.Y, (int)r.Width, (int)r.Height);

    /// <summary>
    /// A single area must hold the whole rectangle; one split between two areas fails here, where
    /// Covered would accept it.
    /// </summary>
    private static bool Inside(PixelRect r, IReadOnlyList<PixelRect> areas) =>
        areas.Any(a => r.X >= a.X && r.Y >= a.Y && r.Right <= a.Right && r.Bottom <= a.Bottom);

    /// <summary>
    /// Goes pixel by pixel, so several areas may share the rectangle between them. Right and Bottom
    /// are the first pixels outside.
    /// </summary>
    private static bool Covered(PixelRect r, IReadOnlyList<PixelRect> areas)
    {
        for (var y = r.Y; y < r.Bottom; y++)
        {
            for (var x = r.X; x < r.Right; x++)
            {
                if (!areas.Any(a => x >= a.X && x < a.Right && y >= a.Y && y < a.Bottom))
                {
                    return false;
                }
            }
        }

        return true;
    }

    /// <summary>
    /// One shared pixel is enough, which makes the negated form the strict one: nothing of the
    /// rectangle may be painted again.
    /// </summary>
    private static bool Touches(PixelRect r, IReadOnlyList<PixelRect> areas) => areas.Any(a => !a.Intersect(r).IsEmpty);

    public static TheoryData<string> Comings => ["blink closes", "blink opens", "call inserted", "call removed", "text of the same size inserted"];

    [Theory]
    [MemberData(nameof(Comings))]
    public void A_call_that_comes_or_goes_marks_only_its_own_area_changed(string change)
    {
        // Each frame also moves the character and types a letter further down: changes before and after the calls that stayed.
        var (eyesBefore, eyesAfter) = change switch
        {
            "blink closes" => ((float?)0.2f, (float?)null),
            "blink opens" => (null, 0.2f),
            _ => (0.2f, 0.2f),
        };
        // Lies inside the panel and to the right of the button, which ends at x 300, so painting
        // it gives no reason to touch the button or the label.
        var inserted = new Rect(500, 700, 120, 80);
        Action<DrawList>? extra = change switch
        {
            "call inserted" or "call removed" => l => l.Add(DrawOp.Sprite, Button, inserted, Color.White),
            "text of the same size inserted" => l => l.Add(DrawOp.Text, "새 소식", new Rect(500, 700, 0, 0), Color.Black, 30),
            _ => null,
        };
        // A removal is an insertion with the frames swapped: the extra call goes into the first
        // frame for "call removed" and into the second for the other cases that have one.
        var before = Frame(0, eyesBefore, "아가씨, 오늘", panel: change == "call removed" ? extra : null);
        var after = Frame(3, eyesAfter, "아가씨, 오늘 밤", panel: change == "call removed" ? null : extra);

        var damage = Between(before, after)!.Value;

        Assert.False(Touches(Px(UnchangedButton), damage.Areas), "the button painted again");
        Assert.False(Touches(Px(UnchangedLabel), damage.Areas), "the label painted again");
        Assert.True(Inside(new PixelRect(100, 1000, 150, 40), damage.Areas), "the typed line not painted");
        // The parts span y 80 to 560 and move by 3 pixels. The rectangle is the place they held
        // before the move, which must be painted as well or the old edge would stay on screen.
        Assert.True(Inside(new PixelRect(260, 80, 200, 480), damage.Areas), "the character not painted");
        if (extra is not null)
        {
            // Text is added with a rectangle of no size, so its extent comes from the measure:
            // four characters at size 30 are 72 wide, and 70 fits within that.
            var drawn = change.StartsWith("text", StringComparison.Ordinal) ? new PixelRect(500, 700, 70, 60) : Px(inserted);
            Assert.True(Inside(drawn, damage.Areas), "the call that came or went not painted");
        }
    }

    [Fact]
    public void A_change_under_an_opaque_call_that_stayed_is_not_painted_though_calls_after_it_changed()
    {
        // An opaque board over the character's body; the line on it types itself.
        static DrawList F(float sway, string line)
        {
            var list = new DrawList();
            list.Add(DrawOp.Fill, null, new Rect(0, 0, 720, 1280), Color.White);
            Part(list, new Rect(200 + sway, 100, 300, 800), 0);
            list.Add(DrawOp.Sprite, Opaque, new Rect(100, 300, 520, 700), Color.White);
            list.Add(DrawOp.Text, line, new Rect(150, 500, 0, 0), Color.Black, 30);
            return list;
        }

        // The body moves 4 pixels behind the board, which covers y 300 to 1000. Its two positions
        // together span x 200 to 504, hence the width of 304 checked for the head.
        var damage = Between(F(0, "아가"), F(4, "아가씨"))!.Value;

        // Only the head above the board, and the line.
        Assert.All(damage.Areas, a => Assert.True(a.Bottom <= 302 || (a.Y >= 300 && a.Bottom <= 1000), $"{a} reaches behind the board"));
        Assert.True(Inside(new PixelRect(200, 100, 304, 200), damage.Areas));
        Assert.True(Inside(new PixelRect(150, 500, 80, 40), damage.Areas));
    }

    [Fact]
    public void A_call_that_moves_into_a_clip_is_painted_where_it_was_cut_and_where_it_is_not()
    {
        // The same fill, clipped to the left half in the first frame only.
        static DrawList F(bool clipped, string line)
        {
            var list = new DrawList();
            if (clipped)
            {
                list.Add(DrawOp.PushClip, null, new Rect(0, 0, 360, 1280), default);
            }

            list.Add(DrawOp.Fill, null, new Rect(200, 200, 400, 100), Color.Black);
            if (!clipped)
            {
                list.Add(DrawOp.PushClip, null, new Rect(0, 0, 360, 1280), default);
            }

            list.Add(DrawOp.PopClip, null, default, default);
            list.Add(DrawOp.Text, line, new Rect(100, 900, 0, 0), Color.Black, 30);
            return list;
        }

        // The fill call is identical in both frames and only the clip around it differs. It showed
        // from x 200 to 360 before and shows to 600 after, so comparing the calls alone would miss
        // the newly bared part.
        var damage = Between(F(true, "가"), F(false, "나"))!.Value;

        Assert.True(Inside(new PixelRect(200, 200, 400, 100), damage.Areas));
    }

    [Fact]
    public void A_clip_in_one_frame_only_among_changed_calls_paints_the_whole_window()
    {
        var before = Frame(0, 0.2f, "아가씨");
        // The clip falls between the swaying character and the typed line, both changed, and has
        // no partner in the first frame. The result is then one area, the whole window, instead of
        // separate ones.
        var after = Frame(3, 0.2f, "아가씨,", panel: l => l.Add(DrawOp.PushClip, null, new Rect(60, 640, 600, 560), default));

        var damage = Between(before, after)!.Value;

        Assert.Equal([new PixelRect(0, 0, 720, 1280)], damage.Areas);
    }

    public static TheoryData<string> LongLists => ["every call changed and one inserted", "every call of another kind"];

    [Theory]
    [MemberData(nameof(LongLists))]
    public void Past_the_pairing_bound_every_changed_call_is_still_painted(string change)
    {
        // Far more changes than pairing looks for: the calls fall back to being paired by kind, then by place.
        const int n = 3 * CallPairing.MostEdits;
        var (before, after) = (new DrawList(), new DrawList());
        if (change == "every call changed and one inserted")
        {
            after.Add(DrawOp.Text, "첫 줄", new Rect(0, 0, 0, 0), Color.Black, 10);
        }

        for (var i = 0; i < n; i++)
        {
            // Twenty columns of 36 fill the width of 720, with rows 30 apart. In the first case
            // the extra text at the head shifts the whole list by one place.
            var at = new Rect(i % 20 * 36, i / 20 * 30, 30, 20);
            before.Add(DrawOp.Text, "가" + i, at, Color.Black, 10);
            if (change == "every call of another kind")
            {
                after.Add(DrawOp.Fill, null, at, Color.Black);
            }
            else
            {
                after.Add(DrawOp.Text, "나" + i, at, Color.Black, 10);
            }
        }

        var damage = Between(before, after)!.Value;

        // Whole rows only, since n / 20 drops a part row. The gaps between the 30x20 cells count
        // too, so the areas have to run across them.
        Assert.True(Covered(new PixelRect(0, 0, 720, n / 20 * 30), damage.Areas));
        Assert.True(damage.Shown);
    }

    /// <summary>
    /// The rows show how the flags combine. Movement under half a pixel is neither shown nor
    /// visible; closing eyes make it visible. A sliding picture takes Paced away even with the eyes
    /// closing beside it, while a fading marker does not. Only the typed line sets Shown.
    /// </summary>
    public static TheoryData<string, bool, bool, bool> Kinds => new()
    {
        // change, shown, visible, paced
        { "the eyes close while the parts move less than half a pixel", false, true, true },
        { "the parts move less than half a pixel", false, false, true },
        { "a picture slides while the eyes close", false, true, false },
        { "the marker fades while the eyes close", false, true, true },
        { "the line types itself while the eyes close", true, true, true },
    };

    [Theory]
    [MemberData(nameof(Kinds))]
    public void A_change_is_told_by_the_call_it_pairs_with_though_a_part_came_or_went_before_it(string change, bool shown, bool visible, bool paced)
    {
        // The scenario is read from the row's wording, so rewording a row changes what is drawn. A
        // slide of 0 and a fade of 0.8 mean that the picture and the marker stay as they were.
        var blink = change.Contains("eyes close", StringComparison.Ordinal);
        var slide = change.StartsWith("a picture", StringComparison.Ordinal) ? 40 : 0;
        var fade = change.StartsWith("the marker", StringComparison.Ordinal) ? 0.5f : 0.8f;
        DrawList F(bool later)
        {
            // The later frame sways by 0.2 in all rows. When the eyes' part is missing, the
            // picture and the marker at the end stand one place earlier, and pairing them wrongly
            // would give the wrong flags.
            var list = Frame(later ? 0.2f : 0, later && blink ? null : 0.2f, later && change.StartsWith("the line", StringComparison.Ordinal) ? "아가씨," : "아가씨");
            list.Add(DrawOp.Sprite, Button, new Rect(100 + (later ? slide : 0), 1100, 100, 60), Color.White);
            list.Add(DrawOp.Fill, null, new Rect(600, 1200, 30, 30), new Color(1, 0, 0, later ? fade : 0.8f));
            return list;
        }

        var damage = Between(F(false), F(true))!.Value;

        Assert.Equal((shown, visible, paced), (damage.Shown, damage.Visible, damage.Paced));
    }
}
