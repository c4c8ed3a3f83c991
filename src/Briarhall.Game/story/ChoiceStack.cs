using Briarhall.Platform.Engine;

namespace Briarhall.Game.Story;

/// <summary>Stacks the shown answer buttons in the middle of the choice panel, however many there are.</summary>
public sealed class ChoiceStack : Component
{
    public float Gap = 22;

    protected override void OnEnable() => Arrange();

    protected override void LateUpdate() => Arrange();

    private void Arrange()
    {
        var shown = GameObject.Children.Where(c => c.ActiveSelf).ToList();
        var height = shown.Sum(c => c.Rect.Height) + (Gap * Math.Max(0, shown.Count - 1));
        var y = (GameObject.Rect.Height - height) / 2;
        foreach (var child in shown)
        {
            child.Rect = child.Rect with { Y = y };
            y += child.Rect.Height + Gap;
        }
    }
}
