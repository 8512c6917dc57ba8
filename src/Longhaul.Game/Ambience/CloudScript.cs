using Longhaul.Engine;

namespace Longhaul.Game.Ambience;

/// <summary>Keeps the cloud layer centred on the player vehicle, so the sky never runs out of clouds.</summary>
public sealed class CloudScript : Component
{
    /// <summary>What the layer follows: the object tagged "Player", found before the first frame.</summary>
    public SceneObject? target;

    /// <inheritdoc/>
    protected override void OnStart() => target = Runtime.Objects.FindWithTag("Player");

    /// <inheritdoc/>
    protected override void OnUpdate()
    {
        if (SceneObject.Exists(target))
        {
            Transform.Position = target!.Transform.Position;
        }
    }
}
