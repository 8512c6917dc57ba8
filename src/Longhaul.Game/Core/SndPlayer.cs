using Longhaul.Engine;
using Longhaul.Engine.Audio;

namespace Longhaul.Game;

/// <summary>
/// The interface sounds: a click for ordinary buttons and a beep for the gift buttons, played by any code
/// through <see cref="playClick"/> and <see cref="playBeep"/>. The one enabled last serves every request.
/// </summary>
public sealed class SndPlayer : Component
{
    /// <summary>The source the sounds play on, taken from the same object when enabled.</summary>
    public AudioSource? audioSource;

    /// <summary>Played once when the component is enabled; the shared generated one when the scene sets none.</summary>
    public AudioClip? engineStartClip;

    /// <summary>The click sound; the shared generated one when the scene sets none.</summary>
    public AudioClip? clickClip;

    /// <summary>The beep sound; the shared generated one when the scene sets none.</summary>
    public AudioClip? beepClip;

    /// <summary>The component enabled last; it outlives scene changes and is not cleared by disabling.</summary>
    public static SndPlayer? current;

    /// <summary>The click sound of <see cref="current"/>; nothing when there is none or it no longer exists.</summary>
    public static void playClick()
    {
        if (Exists(current))
        {
            current!.clickSound();
        }
    }

    /// <summary>The beep sound of <see cref="current"/>; nothing when there is none or it no longer exists.</summary>
    public static void playBeep()
    {
        if (Exists(current))
        {
            current!.beepSound();
        }
    }

    /// <summary>Plays this component's click once on <see cref="current"/>'s source, over anything playing.</summary>
    public void clickSound() => PlayOnCurrent(clickClip);

    /// <summary>Plays this component's beep once on <see cref="current"/>'s source, over anything playing.</summary>
    public void beepSound() => PlayOnCurrent(beepClip);

    /// <summary>Fills in the clips the scene left unset.</summary>
    protected override void OnCreate()
    {
        engineStartClip ??= GameSounds.EngineStart(Runtime);
        clickClip ??= GameSounds.Click(Runtime);
        beepClip ??= GameSounds.Beep(Runtime);
    }

    /// <summary>Takes over the interface sounds and plays the engine start.</summary>
    protected override void OnEnable()
    {
        current = this;
        audioSource = GetComponent<AudioSource>();
        if (audioSource is null)
        {
            Runtime.Log.Warning($"SndPlayer on '{Name}' has no audio source; interface sounds are silent.");
            return;
        }
        audioSource.PlayOneShot(engineStartClip);
    }

    private void PlayOnCurrent(AudioClip? clip)
    {
        var source = current?.audioSource;
        if (clip is not null && Exists(source) && source!.IsActiveAndEnabled)
        {
            source.PlayOneShot(clip);
        }
    }
}
