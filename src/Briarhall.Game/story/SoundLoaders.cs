using Briarhall.Game.Core;
using Briarhall.Game.Progress;
using Briarhall.Game.Settings;
using Briarhall.Game.Startup;
using Briarhall.Platform.Assets;
using Briarhall.Platform.Audio;
using Briarhall.Platform.Engine;

namespace Briarhall.Game.Story;

/// <summary>Plays a named clip of one of the episode's sound bundles on its own audio source.</summary>
public abstract class SoundLoader : Component
{
    private AudioSource? _own;

    protected AudioSource Own => _own ??= GetComponent<AudioSource>() ?? GameObject.AddComponent<AudioSource>();

    /// <summary>Looks the kind's bundle up in the cache, stores it in the download controller, and plays the clip.</summary>
    protected AudioSource? PlayFrom(string suffix, Action<AssetBundle?> store, string logPrefix, string param, float volume)
    {
        var bundle = Resource_Down.Lookup(StoryManager.assetUrl + suffix);
        store(bundle);
        if (bundle is null)
        {
            return null;
        }

        ServerCall.Log(logPrefix + param);
        var source = Own;
        source.Clip = bundle.LoadAudioClip(param);
        source.Volume = volume;
        source.Play();
        return source;
    }
}

/// <summary>The story's music: one track at a time, looping; its volume follows the setting every frame.</summary>
public sealed class Backsound_Load : SoundLoader
{
    public static Backsound_Load? ins { get => Registry.Get<Backsound_Load>(); set => Registry.Set(value); }

    public AudioSource backsound = null!;

    protected override void Awake()
    {
        ins = this;
        backsound ??= Own;
    }

    public void PlayBacksound(string param)
    {
        if (PlayFrom("-backsound", b => SetBundle(b, music: true), "배경음악 ", param, SettingManager.BackVolume) is { } source)
        {
            backsound = source;
        }
    }

    protected override void LateUpdate() => backsound.Volume = SettingManager.BackVolume;

    internal static void SetBundle(AssetBundle? bundle, bool music)
    {
        if (Resource_Down.ins is { } down)
        {
            if (music)
            {
                down.backsoundbundle = bundle;
            }
            else
            {
                down.effectsoundbundle = bundle;
            }
        }
    }
}

/// <summary>The story's sound effects: one at a time, a new one replaces the one playing.</summary>
public sealed class Effectsound_Load : SoundLoader
{
    public static Effectsound_Load? ins { get => Registry.Get<Effectsound_Load>(); set => Registry.Set(value); }

    public AudioSource effectsound = null!;

    protected override void Awake()
    {
        ins = this;
        effectsound ??= Own;
    }

    public void Playeffectsound(string param)
    {
        if (PlayFrom("-effectsound", b => Backsound_Load.SetBundle(b, music: false), "효과음 ", param, SettingManager.EffectVolume) is { } source)
        {
            effectsound = source;
        }
    }

    protected override void LateUpdate() => effectsound.Volume = SettingManager.EffectVolume;
}
