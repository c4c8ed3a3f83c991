namespace Briarhall.Desktop.Tests;

public sealed class WindowPlacementTests
{
    // A wide primary monitor and a smaller one to its right.
    private static readonly MonitorArea[] Two = [new(0, 0, 1920, 1080), new(1920, 0, 1280, 1024)];

    [Theory]
    [InlineData(100, 100, 600, 900, 100, 100, 600, 900)] // where it was
    [InlineData(2100, 50, 600, 900, 2100, 50, 600, 900)] // on the second monitor
    [InlineData(2500, 50, 3000, 2000, 1920, 0, 1280, 1024)] // larger than its monitor: cut to it and moved onto it
    [InlineData(-5000, -5000, 600, 900, 660, 90, 600, 900)] // off every monitor: centred on the primary
    [InlineData(3150, 100, 600, 900, 660, 90, 600, 900)] // a sliver of 50 px in view is out of reach
    [InlineData(3100, 100, 600, 900, 3100, 100, 600, 900)] // 100 px in view: the player's choice
    [InlineData(100, -200, 600, 900, 100, 0, 600, 900)] // its top above the screen: brought down
    [InlineData(10, 10, 50, 50, 10, 10, 180, 320)] // below the smallest window
    public void A_remembered_window_opens_where_the_screen_can_show_it(int x, int y, int w, int h, int ex, int ey, int ew, int eh)
    {
        var fitted = new WindowPlacement(x, y, w, h, true).FitTo(Two, (180, 320));
        Assert.Equal(new WindowPlacement(ex, ey, ew, eh, true), fitted);
    }

    [Fact]
    public void Without_monitors_only_the_smallest_size_applies() =>
        Assert.Equal(new WindowPlacement(-9, 7, 360, 640, false), new WindowPlacement(-9, 7, 100, 100, false).FitTo([], (360, 640)));

    [Theory]
    [InlineData("{not json")]
    [InlineData("")]
    [InlineData("[1,2]")]
    [InlineData("""{"X":0,"Y":0,"Width":0,"Height":800,"Fullscreen":false}""")]
    [InlineData("""{"X":0,"Y":0,"Width":450,"Height":99999,"Fullscreen":false}""")]
    [InlineData("""{"X":"left","Y":0,"Width":450,"Height":800}""")]
    [InlineData("""{"X":-2147483648,"Y":0,"Width":450,"Height":800}""")]
    public void A_damaged_file_is_ignored_with_a_line_in_the_log(string text)
    {
        var folder = Directory.CreateTempSubdirectory("bh-place-").FullName;
        try
        {
            File.WriteAllText(Path.Combine(folder, WindowPlacement.FileName), text);
            var log = new List<string>();
            Assert.Null(WindowPlacement.Load(folder, log.Add));
            Assert.Single(log, l => l.StartsWith(WindowPlacement.FileName + " ignored", StringComparison.Ordinal));
        }
        finally
        {
            Directory.Delete(folder, true);
        }
    }

    [Fact]
    public void A_saved_placement_reads_back_and_a_missing_one_is_none()
    {
        var folder = Directory.CreateTempSubdirectory("bh-place-").FullName;
        try
        {
            var log = new List<string>();
            Assert.Null(WindowPlacement.Load(folder, log.Add));
            var p = new WindowPlacement(-40, 30, 720, 1000, true);
            p.Save(folder, log.Add);
            Assert.Equal(p, WindowPlacement.Load(folder, log.Add));
            Assert.Empty(log);
        }
        finally
        {
            Directory.Delete(folder, true);
        }
    }
}
