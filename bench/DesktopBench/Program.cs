namespace Briarhall.DesktopBench;

/// <summary>
/// dotnet run -- [seconds] [rounds]: the bare-window floor and the game's screens, interleaved, with
/// their CPU and memory as ratios to the floor. "frames [n]" times one synthetic story screen's frames;
/// "episodes [passes]" plays twenty episodes in one launch and reads its memory on entering each;
/// "floor" is the floor window itself (started by the comparison).
/// </summary>
internal static class Program
{
    private static int Main(string[] args) => args switch
    {
        ["floor", ..] => Floor.Run(),
        ["frames", .. var rest] => FrameCost.Run(rest),
        ["episodes", .. var rest] => Episodes.Run(rest),
        _ => Screens.Run(args),
    };
}
