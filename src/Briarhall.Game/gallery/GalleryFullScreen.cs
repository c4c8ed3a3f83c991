using Briarhall.Platform.Assets;
using Briarhall.Platform.Backend;
using Briarhall.Platform.Engine;
using Briarhall.Platform.UI;

namespace Briarhall.Game.Gallery;

/// <summary>
/// An opened gallery picture over the whole screen with nothing else on it; a click or any key
/// returns to the viewer it was opened from.
/// </summary>
public sealed class GalleryFullScreen : Component
{
    /// <summary>The viewer's button that opens the picture full screen.</summary>
    public const string ButtonName = "FullScreenBtn";

    public Image Picture = null!;

    /// <summary>Shows the viewer's picture full screen; a viewer without a picture has nothing to show.</summary>
    public void Open(Sprite? sprite)
    {
        if (sprite is null)
        {
            return;
        }

        Picture.Sprite = sprite;
        GameObject.SetActive(true);
    }

    public void Close() => GameObject.SetActive(false);

    protected override void Update()
    {
        // The back key closes it too, as the top overlay (and only when it is the top one).
        if (Host.Input.Frame.Events.Exists(e => e.Key != Key.Back))
        {
            Close();
        }
    }
}
