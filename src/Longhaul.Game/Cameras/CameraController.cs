using System.Numerics;
using Longhaul.Engine;
using Longhaul.Game.Vehicle;

namespace Longhaul.Game.Cameras;

/// <summary>Which of the driving camera's modes is current; the values index the controller's modes.</summary>
public enum Mode
{
    Driver = 0,
    Follow = 1,
    Orbit = 2,
    Cinematic = 3,
}

/// <summary>
/// The driving camera: owns the four modes, keeps one current and lets it place the camera after all
/// per-frame work, so the camera sees where the vehicle has already moved to.
/// </summary>
public sealed partial class CameraController : Component
{
    /// <summary>Index of the current mode; a change takes effect at the next after-frame update.</summary>
    public int mode = (int)Mode.Follow;

    /// <summary>The target: the player vehicle's transform.</summary>
    public Transform? player;

    /// <summary>Driver's seat mode.</summary>
    public CameraAttachTo Driver = new();

    /// <summary>Cinematic mode.</summary>
    public CameraCinematic Cinematic = new();

    /// <summary>Chase mode.</summary>
    public CameraSmoothFollow Follow = new();

    /// <summary>Orbit mode.</summary>
    public CameraMouseOrbit Orbit = new() { distance = 10, distanceMin = 3, distanceMax = 50 };

    /// <summary>Controls shown only in the driver's seat view.</summary>
    public SceneObject? CameraLooks;

    /// <summary>The orbit mode keeps the camera out of obstacles.</summary>
    public bool cameraCollisions = true;

    /// <summary>Layers the orbit mode's obstacle test considers: every layer but layer 2.</summary>
    public int collisionMask = -5;

    /// <summary>The camera object's own transform.</summary>
    public Transform? m_transform;

    /// <summary>The mode index at the previous frame.</summary>
    public int m_prevMode;

    /// <summary>The modes indexed by <see cref="mode"/>: driver, follow, orbit, cinematic.</summary>
    public CameraMode[] m_cameraModes = [];

    /// <summary>The target at the previous frame.</summary>
    public Transform? m_prevTarget;

    /// <summary>Passed to every mode call; never changed.</summary>
    public Vector3 m_targetOffset = Vector3.Zero;

    private CameraMode Current => m_cameraModes[mode];

    /// <inheritdoc/>
    protected override void OnEnable()
    {
        m_transform = Transform;
        m_cameraModes = [Driver, Follow, Orbit, Cinematic];
        foreach (var m in m_cameraModes)
        {
            m.Initialize(m_transform);
        }
        AdquireTarget();
        m_prevTarget = player;
        Current.Enter(m_transform, player, m_targetOffset);
        Current.Reset(m_transform, player, m_targetOffset);
        m_prevMode = mode;
    }

    /// <inheritdoc/>
    protected override void OnDisable()
    {
        if (m_cameraModes.Length > 0 && m_transform is not null)
        {
            Current.Leave(m_transform, player, m_targetOffset);
        }
    }

    /// <inheritdoc/>
    protected override void OnStart()
    {
        if (player is null)
        {
            player = Runtime.Objects.FindWithTag("Player")?.Transform;
        }
    }

    /// <inheritdoc/>
    protected override void OnAfterUpdate()
    {
        if (player != m_prevTarget)
        {
            AdquireTarget();
            m_prevTarget = player;
        }
        if (NextModeRequested())
        {
            NextCameraMode();
        }
        if (mode != m_prevMode)
        {
            m_cameraModes[m_prevMode].Leave(m_transform!, player, m_targetOffset);
            Current.Enter(m_transform!, player, m_targetOffset);
            Current.Reset(m_transform!, player, m_targetOffset);
            m_prevMode = mode;
        }
        Current.Place(m_transform!, player, m_targetOffset);
    }

    /// <summary>Steps to the next mode, wrapping past the last; the cab controls show only in the driver's seat.</summary>
    public void NextCameraMode()
    {
        // The modes are built when the controller is first enabled with its object active; before that there are none.
        if (!Enabled || m_cameraModes.Length == 0)
        {
            return;
        }
        mode = (mode + 1) % m_cameraModes.Length;
        CameraLooks?.SetActive(mode == (int)Mode.Driver);
    }

    /// <summary>Button: the driver's seat view.</summary>
    public void CameraSopir() => mode = (int)Mode.Driver;

    /// <summary>Button: the chase view.</summary>
    public void CameraFollow() => mode = (int)Mode.Follow;

    /// <summary>Button: the orbit view; hides the cab controls.</summary>
    public void CameraOrbit()
    {
        mode = (int)Mode.Orbit;
        CameraLooks?.SetActive(false);
    }

    /// <summary>Puts the current mode back to its starting state.</summary>
    public void ResetCamera()
    {
        if (!Enabled || m_cameraModes.Length == 0)
        {
            return;
        }
        Current.Reset(m_transform!, player, m_targetOffset);
    }

    /// <summary>Hands a vehicle's view configuration to every mode.</summary>
    public void SetViewConfig(VehicleView view)
    {
        foreach (var m in m_cameraModes)
        {
            m.SetViewConfig(view);
        }
    }

    /// <summary>Reads the target's view configuration, if it has one, and resets the current mode.</summary>
    public void AdquireTarget()
    {
        if (player is not null && player.Owner.GetComponent<VehicleView>() is { } view)
        {
            SetViewConfig(view);
        }
        ResetCamera();
    }
}
