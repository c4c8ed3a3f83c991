using Briarhall.Content.Art;
using Briarhall.Story;

namespace Briarhall.Content.Tests;

public sealed partial class StoryScriptsTests
{
    /// <summary>
    /// The place caption shown over a background names the place the picture shows (a drawing room's
    /// fire over the entrance hall's staircase reads wrong). Someone's own room ("…의 방") and the way
    /// to somewhere ("… 가는 길") may be any room; the garden and the rose garden are one place.
    /// </summary>
    [Fact]
    public void EveryPlaceCaptionNamesThePlaceItsBackgroundShows()
    {
        static Place? Kind(Place? p) => p == Place.RoseGarden ? Place.Garden : p;
        var problems = new List<string>();
        foreach (var r in Rows().Where(r => !r.Test))
        {
            var background = "";
            foreach (var line in Parse(Script("ko", r.Stem)))
            {
                if (line.Kind == LineKind.Background)
                {
                    background = line.Argument;
                }
                else if (line.Kind == LineKind.Place && background.Length > 0 && !line.Argument.EndsWith("의 방", StringComparison.Ordinal) && !line.Argument.Contains("가는 길", StringComparison.Ordinal))
                {
                    var (shown, named) = (Kind(Places.PlaceOf(background)), Kind(Places.PlaceOf(line.Argument)));
                    if (named is not null && shown != named)
                    {
                        problems.Add($"ko/{r.Stem} line {line.Number}: \"{line.Argument}\" ({named}) over {background} ({shown})");
                    }
                }
            }
        }

        Assert.True(problems.Count == 0, string.Join('\n', problems));
    }
}
