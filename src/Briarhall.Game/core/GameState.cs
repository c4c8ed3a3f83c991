using Briarhall.Platform.Engine;

namespace Briarhall.Game.Core;

/// <summary>
/// The running game's state. Every shared value and controller registry lives in an object held by
/// the current game's host, made with its launch values when the game first reads it, so a new
/// launch starts fresh and two games in one process never see each other's values.
/// </summary>
public static class GameState
{
    /// <summary>The current game's object of type <typeparamref name="T"/>.</summary>
    public static T Of<T>()
        where T : class, new() => GameHost.Current.State<T>();

    /// <summary>A given game's object of type <typeparamref name="T"/> (start-up, tests).</summary>
    public static T Of<T>(GameHost host)
        where T : class, new() => host.State<T>();
}

/// <summary>The controller registries (the static <c>ins</c> fields) of the current game, one per class.</summary>
public static class Registry
{
    public static T? Get<T>()
        where T : Component => GameState.Of<Slot<T>>().Value;

    public static void Set<T>(T? controller)
        where T : Component => GameState.Of<Slot<T>>().Value = controller;

    // A controller lives as long as its scene object, which holds it. Once its scene is gone the
    // registry answers null, as for a destroyed object, and holds nothing of that scene (its pictures,
    // its video) alive until the next scene's controller takes the slot.
    private sealed class Slot<T>
        where T : Component
    {
        private WeakReference<T>? _controller;

        public T? Value
        {
            get => _controller is not null && _controller.TryGetTarget(out var c) && !c.IsDestroyed ? c : null;
            set => _controller = value is null ? null : new WeakReference<T>(value);
        }
    }
}
