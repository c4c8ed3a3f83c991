using Briarhall.Game.Story;

namespace Briarhall.Game.Progress;

public partial class StoryManager
{
    // The next-story panel starts the fade controller's fade-out as it opens.
    partial void StartPreviewFade() => FadeAni.ins?.StartFadeOutAnim();
}
