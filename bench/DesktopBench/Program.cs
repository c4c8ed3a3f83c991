namespace Briarhall.DesktopBench;

/// <summary>
/// dotnet run -- [seconds] [rounds]: the bare-window floor and the game's screens, interleaved, with
/// their CPU and memory as ratios to the floor. "frames [n]" times one synthetic story screen's frames;
/// "episodes [passes]" plays twenty episodes in one launch and reads its memory on entering each;
/// "relaunch [n]" launches the game n times over one data folder to the prologue's stage, with the
/// bytes each launch received; "floor" is the floor window itself (started by the comparison).
/// </summary>
internal static class Program
{
    private static int Main(string[] args) => args switch
    {
        ["floor", ..] => Floor.Run(),
        ["frames", .. var rest] => FrameCost.Run(rest),
        ["episodes", .. var rest] => Episodes.Run(rest),
        ["relaunch", .. var rest] => Relaunch.Run(rest),
        _ => Screens.Run(args),
    };
}
