namespace Briarhall.Platform.Engine;

/// <summary>A part of the host that takes a turn in every frame (see <see cref="GameHost.AddFrameSystem"/>).</summary>
public interface IFrameSystem
{
    /// <summary>After the frame's input is read, before Update.</summary>
    void ProcessInput()
    {
    }

    /// <summary>Last in the frame, after a requested scene load.</summary>
    void Draw()
    {
    }
}

/// <summary>A component that moves its children's rectangles (a scrolled list's content).</summary>
public interface IContentOffset
{
    Vec2 ContentOffset { get; }
}
