/*
 * Checks the set of interface pictures against the table of declared names, the borders used for
 * stretching, the expected sizes and repeatability. The set is painted once, on first use, and
 * shared by the tests, which only read it. Declared names are read by reflection from the
 * constants of SkinNames, so a new constant is covered without editing this class.
 */
using Briarhall.Content.Art;
using Briarhall.Story;
using SkiaSharp;

namespace Briarhall.Content.Tests.Art;

public sealed class SkinTests
{
    /// <summary>Every name the table declares, by its value.</summary>
    private static readonly string[] Declared = typeof(SkinNames).GetFields()
        .Where(f => f.IsLiteral)
        .Select(f => (string)f.GetRawConstantValue()!)
        .ToArray();

    /// <summary>
    /// A name listed here must carry a Slice and a name left out must have none, so a new
    /// stretchable picture has to be added here too.
    /// </summary>
    private static readonly string[] Stretched =
    [
        "panel", "panel_dark", "popup", "button", "button_primary", "button_small", "textbox", "nameplate", "choice",
        "input", "progress_bar", "progress_fill", "slot_frame", "place_caption", "slider_bar", "slider_fill",
    ];

    /// <summary>
    /// Static because xUnit creates a new instance of the class for each test, and painting the
    /// whole skin every time would be slow.
    /// </summary>
    private static readonly Lazy<IReadOnlyList<SkinPicture>> Skin = new(Painter.InterfaceSkin);

    [Fact]
    public void The_skin_paints_every_declared_name_once_and_nothing_undeclared()
    {
        var names = Skin.Value.Select(p => p.Name).ToList();

        // Except works on sets and would hide a name painted twice; this count catches it.
        Assert.Equal(names.Count, names.Distinct().Count());
        Assert.Empty(Declared.Except(names));
        Assert.Empty(names.Except(Declared));
    }

    [Fact]
    public void Stretched_pictures_carry_borders_that_leave_a_middle_to_stretch()
    {
        foreach (var picture in Skin.Value)
        {
            using var bitmap = SKBitmap.Decode(picture.Png);
            Assert.NotNull(bitmap);
            if (!Stretched.Contains(picture.Name))
            {
                Assert.Null(picture.Slice);
                continue;
            }

            Assert.NotNull(picture.Slice);
            var (left, top, right, bottom) = picture.Slice.Value;
            Assert.True(left > 0 && right > 0 && top > 0 && bottom > 0, picture.Name);
            // At least one column and one row must remain between the borders. For the 480-wide
            // button, left and right together may take 479 at most.
            Assert.True(left + right < bitmap.Width && top + bottom < bitmap.Height, $"{picture.Name}: borders cover the picture");
        }
    }

    [Fact]
    public void Pictures_have_the_sizes_their_places_need()
    {
        var sizes = Skin.Value.ToDictionary(p => p.Name, p =>
        {
            using var b = SKBitmap.Decode(p.Png);
            return (b.Width, b.Height);
        });

        Assert.Equal((720, 1280), sizes["home_bg"]);
        Assert.Equal((720, 1280), sizes["boot_bg"]);
        Assert.Equal((720, 1280), sizes["b_0"]);
        Assert.Equal((480, 110), sizes["button"]);
        Assert.Equal((128, 128), sizes["icon_story"]);
        // The default room ships with the skin, and its bytes must equal what the room painter
        // gives for the same id.
        Assert.Equal(Painter.RoomBackground("b_0"), Skin.Value.Single(p => p.Name == "b_0").Png);
    }

    [Fact]
    public void The_skin_is_the_same_bytes_every_time()
    {
        // Paints afresh instead of reading Skin, which would compare the cached pictures with
        // themselves.
        var again = Painter.InterfaceSkin().ToDictionary(p => p.Name, p => p.Png);

        Assert.All(Skin.Value, p => Assert.Equal(p.Png, again[p.Name]));
    }

    [Fact]
    public void Toggled_pictures_look_different_in_each_state()
    {
        var png = Skin.Value.ToDictionary(p => p.Name, p => p.Png);

        Assert.NotEqual(png["auto_on"], png["auto_off"]);
        Assert.NotEqual(png["tab_on"], png["tab_off"]);
        Assert.NotEqual(png["check_on"], png["check_off"]);
    }
}
