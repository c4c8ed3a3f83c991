using Briarhall.Platform.Engine;

namespace Briarhall.Platform.UI;

/// <summary>The UI's services on a host: the engine keeps them by type and names no UI type itself.</summary>
public static class HostUi
{
    extension(GameHost host)
    {
        /// <summary>Pointer, keys and focus, and what the frame's input reaches.</summary>
        public EventSystem Events => host.Service<EventSystem>();

        /// <summary>The overlays shown and the back key.</summary>
        public OverlayStack Overlays => host.Service<OverlayStack>();
    }
}
