using Longhaul.Engine;
using Longhaul.Engine.Input;
using Longhaul.Engine.Render;
using Longhaul.Engine.UI;
using Longhaul.Game.Vehicle;

namespace Longhaul.Game.Cameras;

/// <summary>
/// The player vehicle's mirror views on the driving screen. Its mirror cameras (those with <see cref="CamInvert"/>)
/// draw while the cab view shows the mirror set, and, when the player wants them, as small pictures in the other
/// views too; otherwise they stay off and cost nothing. The cab view's mode is handed the vehicle's mirror set.
/// </summary>
public sealed class MirrorViews : Component
{
    /// <summary>The driving camera, whose driver's seat mode shows the mirror set.</summary>
    public CameraController? controller;

    /// <summary>The pictures of the chase view, left mirror first.</summary>
    public Image[] insets = [];

    /// <summary>The object holding the pictures, shown in the cab and while they are wanted outside it.</summary>
    public SceneObject? insetPanel;

    /// <summary>Pressed, shows or hides the pictures outside the cab (remembered under <see cref="PrefKeys.MirrorInsets"/>).</summary>
    public Key toggleKey = Key.M;

    /// <summary>The mirror cameras of the player vehicle, left first.</summary>
    public List<Camera> cameras = new();

    /// <summary>The player vehicle's mirror set.</summary>
    public SceneObject? spion;

    /// <summary>Whether the pictures show outside the cab.</summary>
    public bool insetsWanted;

    /// <inheritdoc/>
    protected override void OnStart()
    {
        insetsWanted = Runtime.Prefs.GetInt(PrefKeys.MirrorInsets, 0) == 1;
        var player = Runtime.Objects.FindWithTag("Player");
        if (player is null)
        {
            return;
        }
        spion = player.GetComponent<VehicleView>()?.Spion;
        if (controller is not null && spion is not null)
        {
            controller.Driver.Spion = spion;
        }
        foreach (var mirror in player.GetComponentsInChildren<CamInvert>(includeInactive: true))
        {
            if (mirror.GetComponent<Camera>() is { } cam)
            {
                cameras.Add(cam);
            }
        }
        // Left mirror first: the one farther to the vehicle's left.
        cameras.Sort((a, b) => player.Transform.InverseTransformPoint(a.Transform.Position).X
            .CompareTo(player.Transform.InverseTransformPoint(b.Transform.Position).X));
        for (var i = 0; i < insets.Length && i < cameras.Count; i++)
        {
            insets[i].Picture = cameras[i].TargetTexture;
        }
        Apply();
    }

    /// <inheritdoc/>
    protected override void OnUpdate()
    {
        if (Runtime.Input.GetKeyDown(toggleKey))
        {
            TombolSpion();
        }
        Apply();
    }

    /// <summary>Button: shows or hides the mirror pictures outside the cab.</summary>
    public void TombolSpion()
    {
        insetsWanted = !insetsWanted;
        Runtime.Prefs.SetInt(PrefKeys.MirrorInsets, insetsWanted ? 1 : 0);
    }

    /// <summary>True while the cab view shows the mirror set.</summary>
    public bool InCab => spion is not null && spion.ActiveInHierarchy;

    private void Apply()
    {
        var inCab = InCab;
        var outside = insetsWanted && !inCab && controller is { } c && c.mode != (int)Mode.Driver;
        foreach (var cam in cameras)
        {
            cam.Enabled = inCab || outside;
        }
        var shown = inCab || outside;
        if (insetPanel is not null && insetPanel.ActiveSelf != shown)
        {
            insetPanel.SetActive(shown);
        }
    }
}
