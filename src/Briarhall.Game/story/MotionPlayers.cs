using Briarhall.Game.Core;
using Briarhall.Platform.Engine;
using Briarhall.Platform.Models;

namespace Briarhall.Game.Story;

/// <summary>
/// Plays motion clips on one slot's model. Clips are app resources addressed letter + "/" + file
/// ("B/3"); a missing clip falls back to the slot's standing clip ("B/1").
/// </summary>
public abstract class MotionPlayer : Component
{
    public MotionController? _motionController;

    /// <summary>The clip played last; the scene layout may set the first one.</summary>
    public MotionClip? Animation;

    protected abstract string Letter { get; }

    /// <summary>Slot A starts with the clip the layout gives it; B and C take their standing clip at every showing.</summary>
    protected virtual bool RestartsOnFirstShowing => true;

    private MotionController? FindController() => GetComponent<ModelView>()?.Motion;

    protected static MotionClip? Load(string path) => StageResources.Motion(path);

    protected override void OnEnable()
    {
        if (!RestartsOnFirstShowing && (_motionController is null || Animation is null))
        {
            return;
        }

        _motionController = FindController();
        Animation = Load(Letter + "/1");
        Request(MotionPriority.Normal);
    }

    protected override void Start()
    {
        _motionController = FindController();
        Request(MotionPriority.Idle);
    }

    public void ChangeMotion(string motionName, string motionFile)
    {
        ServerCall.Log(motionName + "/" + motionFile);
        Animation = Load(motionName + "/" + motionFile) ?? Load(Letter + "/1");
        PlayMotion();
    }

    public void PlayMotion() => Request(MotionPriority.Normal);

    private void Request(int priority)
    {
        if (_motionController is not null && Animation is not null)
        {
            _motionController.Play(Animation, 0, priority, loop: true, speed: 1.0f);
        }
    }
}

public sealed class A_MotionPlayer : MotionPlayer
{
    public static A_MotionPlayer? ins { get => Registry.Get<A_MotionPlayer>(); set => Registry.Set(value); }

    protected override string Letter => "A";

    protected override bool RestartsOnFirstShowing => false;

    protected override void Awake() => ins = this;
}

public sealed class B_MotionPlayer : MotionPlayer
{
    public static B_MotionPlayer? ins { get => Registry.Get<B_MotionPlayer>(); set => Registry.Set(value); }

    protected override string Letter => "B";

    protected override void Awake() => ins = this;
}

public sealed class C_MotionPlayer : MotionPlayer
{
    public static C_MotionPlayer? ins { get => Registry.Get<C_MotionPlayer>(); set => Registry.Set(value); }

    protected override string Letter => "C";

    protected override void Awake() => ins = this;
}
