using Longhaul.Engine;
using Longhaul.Engine.Audio;
using Longhaul.Engine.Render;

namespace Longhaul.Game.Ambience;

/// <summary>
/// The ferry's doors, engine sound and horn, and the hand-back of the player vehicle on landing. The ferry's route
/// triggers these by its waypoints' messages. The rear door faces the first landing, the front door the second;
/// the way back closes the front and opens the rear.
/// </summary>
public sealed class KapalWalk : Component
{
    /// <summary>Door animation states.</summary>
    public const string Open = "Buka", Close = "Tutup";

    public SceneObject? player;
    public AudioSource? audioSource;
    public AudioClip? hornClip;
    public Animator? animPintuBelakang;
    public Animator? animPintuDepan;

    protected override void OnStart()
    {
        player = Runtime.Objects.FindWithTag("Player");
        animPintuBelakang?.Play(Open);
    }

    /// <summary>Departure from the first landing: rear door shut, engine on, one blast.</summary>
    public void TutupPintu() => Depart(animPintuBelakang);

    /// <summary>Arrival at the second landing: front door open, engine off, one blast, the vehicle handed back.</summary>
    public void BukaPintu() => Arrive(animPintuDepan);

    /// <summary>Departure from the second landing, on the way back.</summary>
    public void TutupPintuDepan() => Depart(animPintuDepan);

    /// <summary>Arrival back at the first landing.</summary>
    public void BukaPintuBelakang() => Arrive(animPintuBelakang);

    /// <summary>One blast of the horn.</summary>
    public void ferryHorn() => audioSource?.PlayOneShot(hornClip);

    private void Depart(Animator? door)
    {
        door?.Play(Close);
        audioSource?.Play();
        ferryHorn();
    }

    private void Arrive(Animator? door)
    {
        door?.Play(Open);
        audioSource?.Stop();
        ferryHorn();
        HandBack();
    }

    /// <summary>True while the player vehicle rides on this ferry.</summary>
    public bool Carries => SceneObject.Exists(player) && player!.Transform.Parent is { } p && p.IsChildOf(Transform);

    /// <summary>
    /// Lets the player vehicle go: no longer a child of the ferry, and part of the driving scene again, so that it no
    /// longer depends on the tile that holds the ferry. A vehicle that is not aboard is left alone.
    /// </summary>
    public void HandBack()
    {
        if (Carries)
        {
            Runtime.Scenes.MoveToScene(player!, "Play");
        }
    }
}
