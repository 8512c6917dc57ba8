using Longhaul.Engine;
using Longhaul.Engine.Render;

namespace Longhaul.Game.Vehicle;

#pragma warning disable CS8981 // the switch keeps the lower-case name its button is bound to
/// <summary>A self-contained wiper switch: two animated arms and their sound, flipped on and off by one button.</summary>
public sealed class wiper : Component
#pragma warning restore CS8981
{
    /// <summary>First arm.</summary>
    public SceneObject? Wiper1;

    /// <summary>Second arm.</summary>
    public SceneObject? Wiper2;

    /// <summary>The wiper sound object, shown while the arms run.</summary>
    public SceneObject? Suara;

    /// <summary>Animator of the first arm, taken at start.</summary>
    public Animator? sapi1;

    /// <summary>Animator of the second arm, taken at start.</summary>
    public Animator? sapi2;

    /// <summary>The wipers run.</summary>
    public bool isWiper;

    /// <inheritdoc/>
    protected override void OnStart()
    {
        sapi1 = Wiper1?.GetComponent<Animator>();
        sapi2 = Wiper2?.GetComponent<Animator>();
    }

    /// <summary>Wiper button: flips the switch, running or stopping both arms and the sound.</summary>
    public void TombolWiper()
    {
        isWiper = !isWiper;
        if (Component.Exists(sapi1))
        {
            sapi1!.Enabled = isWiper;
        }
        if (Component.Exists(sapi2))
        {
            sapi2!.Enabled = isWiper;
        }
        if (SceneObject.Exists(Suara))
        {
            Suara!.SetActive(isWiper);
        }
    }
}
