using Longhaul.Engine;
using Longhaul.Engine.Audio;
using Longhaul.Engine.Physics;
using Longhaul.Engine.Render;

namespace Longhaul.Game.Ambience;

/// <summary>
/// The train's side of a level crossing: its body meets a close sensor ("KAclose") and an open sensor ("KAopen")
/// on either side of the crossing and lowers or raises the barriers, rings the bell and shows the stop that holds
/// road traffic back. Going the other way the two sensors swap roles.
/// </summary>
public sealed class KAManager : Component
{
    /// <summary>Barrier animation states.</summary>
    public const string Closing = "KAclose", Opening = "KAopen";

    public SceneObject? Parent;
    public SceneObject? Tanda;
    public SceneObject? Sensor;
    public SceneObject? Palang1, Palang2;
    public bool Maju = true;
    public Animator? animPintu1, animPintu2;
    public AudioSource? audioSource;

    /// <summary>True while the crossing last met is closed.</summary>
    public bool Closed { get; private set; }

    protected override void OnTriggerEnter(Collider other)
    {
        var tag = other.Owner.Tag;
        if (Maju)
        {
            if (tag == Closing)
            {
                Parent = other.Owner.Transform.Parent?.Owner;
                Tanda = other.Owner;
                Palang1 = Parent?.GetChild(1);
                Palang2 = Parent?.GetChild(2);
                Sensor = Parent?.GetChild(3);
                animPintu1 = Palang1?.GetComponentInChildren<Animator>();
                animPintu2 = Palang2?.GetComponentInChildren<Animator>();
                Close();
            }
            else if (tag == Opening)
            {
                Open();
            }
        }
        else if (tag == Opening)
        {
            Close();
        }
        else if (tag == Closing)
        {
            Open();
        }
    }

    protected override void OnTriggerLeave(Collider other)
    {
        var tag = other.Owner.Tag;
        if (tag == Closing)
        {
            Maju = true;
        }
        else if (tag == Opening)
        {
            Maju = false;
        }
    }

    private void Close()
    {
        if (Parent is null)
        {
            return;
        }
        animPintu1?.Play(Closing);
        animPintu2?.Play(Closing);
        audioSource = Palang1?.GetComponentInChildren<AudioSource>();
        audioSource?.Play();
        Sensor?.SetActive(true);
        Closed = true;
    }

    private void Open()
    {
        if (Parent is null)
        {
            return;
        }
        animPintu1?.Play(Opening);
        animPintu2?.Play(Opening);
        audioSource?.Stop();
        Sensor?.SetActive(false);
        Closed = false;
    }
}
