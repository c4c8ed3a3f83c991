namespace Briarhall.Game;

public partial class StoryManager
{
    // The next-story panel starts the fade controller's fade-out as it opens.
    partial void StartPreviewFade() => FadeAni.ins?.StartFadeOutAnim();
}
