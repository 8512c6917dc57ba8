using System.Collections;
using Longhaul.Engine;
using Longhaul.Engine.Render;

namespace Longhaul.Game.Ambience;

/// <summary>
/// Waving cloth by flip-book: the container's children hold one mesh per frame, and the flag's own renderer shows
/// one of them at a time, stepping through at a play speed, looping or running back and forth. Flags start at a
/// random frame after a staggered delay; a flag that no camera sees does no work.
/// </summary>
public sealed class FlagAnimatedMesh : Component
{
    /// <summary>The frames, one per child of the container.</summary>
    public Mesh?[] meshCache = [];

    /// <summary>The container whose frames are in <see cref="meshCache"/>.</summary>
    public SceneObject? meshCached;

    /// <summary>The container model: its children in order are the frames.</summary>
    public SceneObject? meshContainerFBX;

    /// <summary>Frames per second.</summary>
    public float playSpeed = 1;

    /// <summary>Spread of a random speed around <see cref="playSpeed"/>.</summary>
    public float playSpeedRandom;

    /// <summary>Pick a new random speed after every loop.</summary>
    public bool randomSpeedLoop;

    /// <summary>Speed in use, frames per second.</summary>
    public float currentSpeed;

    /// <summary>Position in the frames; the frame shown is its integer part.</summary>
    public float currentFrame;

    /// <summary>Number of frames.</summary>
    public int meshCacheCount;

    /// <summary>The flag's own mesh display (its renderer, which holds the mesh shown).</summary>
    public MeshRenderer? meshFilter;

    /// <summary>The flag's renderer.</summary>
    public MeshRenderer? rendererComponent;

    /// <summary>Base delay before playing starts, seconds.</summary>
    public float updateInterval = 0.05f;

    /// <summary>Randomise the local x angle.</summary>
    public bool randomRotateX;

    /// <summary>Randomise the local y angle.</summary>
    public bool randomRotateY;

    /// <summary>Randomise the local z angle.</summary>
    public bool randomRotateZ;

    /// <summary>Start at a random frame.</summary>
    public bool randomStartFrame = true;

    /// <summary>Randomise the angles again after every loop.</summary>
    public bool randomRotateLoop;

    /// <summary>Loop; when false, stop and hide after one pass.</summary>
    public bool loop = true;

    /// <summary>Run forwards and backwards instead of looping.</summary>
    public bool pingPong;

    /// <summary>Start playing by itself.</summary>
    public bool playOnStart = true;

    /// <summary>Range of the random start delay, seconds.</summary>
    public System.Numerics.Vector2 randomStartDelay;

    /// <summary>The start delay drawn from that range.</summary>
    public float startDelay;

    /// <summary>Seconds counted towards <see cref="startDelay"/>.</summary>
    public float startDelayCounter;

    /// <summary>Stagger shared by all flags.</summary>
    public static float updateSeed;

    /// <summary>Ping-pong direction: true = forwards.</summary>
    public bool pingPongToggle;

    /// <summary>The flag's own scene object.</summary>
    public SceneObject? transformCache;

    /// <summary>This frame's time step.</summary>
    public float delta;

    /// <inheritdoc/>
    protected override void OnStart()
    {
        transformCache = Owner;
        CheckIfMeshHasChanged();
        startDelay = Runtime.Random.Range(randomStartDelay.X, randomStartDelay.Y);
        updateSeed += 0.0005f;
        if (playOnStart)
        {
            StartSequence(PlayAfter(updateInterval + updateSeed));
        }
        if (updateSeed >= updateInterval)
        {
            updateSeed = 0;
        }
        if (rendererComponent is null)
        {
            GetRequiredComponents();
        }
    }

    private IEnumerator PlayAfter(float seconds)
    {
        yield return Wait.Seconds(seconds);
        Play();
    }

    /// <summary>Fills the frames again when the container differs from the one cached.</summary>
    public void CheckIfMeshHasChanged()
    {
        if (meshContainerFBX is not null && meshContainerFBX != meshCached)
        {
            FillCacheArray();
        }
    }

    /// <summary>Takes the renderer of the flag's object.</summary>
    public void GetRequiredComponents() => rendererComponent = GetComponent<MeshRenderer>();

    /// <summary>Takes the frames from the container's children, in order, and shows a random one.</summary>
    public void FillCacheArray()
    {
        GetRequiredComponents();
        transformCache ??= Owner;
        meshFilter = GetComponent<MeshRenderer>();
        var container = meshContainerFBX!.Transform;
        meshCacheCount = container.ChildCount;
        meshCached = meshContainerFBX;
        meshCache = new Mesh?[meshCacheCount];
        for (var i = 0; i < meshCacheCount; i++)
        {
            meshCache[i] = container.GetChild(i)!.Owner.GetComponent<MeshRenderer>()?.Mesh;
        }
        currentFrame = Runtime.Random.Value * meshCacheCount;
        ShowFrame();
    }

    /// <summary>Starts playing: a fresh start frame, the component on, a speed and the angles drawn.</summary>
    public void Play()
    {
        StopAllSequences();
        currentFrame = randomStartFrame ? Runtime.Random.Value * meshCacheCount : 0;
        ShowFrame();
        Enabled = true;
        RandomizePlaySpeed();
        RandomRotate();
    }

    /// <summary>Draws the speed in use around <see cref="playSpeed"/>.</summary>
    public void RandomizePlaySpeed() =>
        currentSpeed = playSpeedRandom > 0 ? Runtime.Random.Range(playSpeed - playSpeedRandom, playSpeed + playSpeedRandom) : playSpeed;

    /// <summary>Replaces each chosen local angle, x then y then z, by a random whole number of degrees.</summary>
    public void RandomRotate()
    {
        if (randomRotateX)
        {
            var e = Transform.LocalEulerAngles;
            Transform.LocalEulerAngles = e with { X = Runtime.Random.Range(0, 360) };
        }
        if (randomRotateY)
        {
            var e = Transform.LocalEulerAngles;
            Transform.LocalEulerAngles = e with { Y = Runtime.Random.Range(0, 360) };
        }
        if (randomRotateZ)
        {
            var e = Transform.LocalEulerAngles;
            Transform.LocalEulerAngles = e with { Z = Runtime.Random.Range(0, 360) };
        }
    }

    /// <summary>After a loop or a turn: a new speed and new angles, where asked.</summary>
    public void RandomizePropertiesAfterLoop()
    {
        if (randomSpeedLoop)
        {
            RandomizePlaySpeed();
        }
        if (randomRotateLoop)
        {
            RandomRotate();
        }
    }

    /// <inheritdoc/>
    protected override void OnUpdate()
    {
        delta = Runtime.Clock.FrameTime;
        startDelayCounter += delta;
        if (startDelayCounter > startDelay)
        {
            if (rendererComponent is not null)
            {
                rendererComponent.Enabled = true;
            }
            Animate();
        }
        if (!Enabled && rendererComponent is not null)
        {
            rendererComponent.Enabled = false;
        }
    }

    /// <summary>One frame's step while a camera sees the flag.</summary>
    public void Animate()
    {
        if (rendererComponent is null || !rendererComponent.IsVisible)
        {
            return;
        }
        var turned = pingPong ? PingPongFrame() : NextFrame();
        if (turned)
        {
            RandomizePropertiesAfterLoop();
        }
        ShowFrame();
    }

    /// <summary>Moves on by the speed; true when a pass ended (a non-looping flag then switches itself off).</summary>
    public bool NextFrame()
    {
        var n = meshCacheCount;
        currentFrame += currentSpeed * delta;
        var ended = false;
        if (currentFrame > n + 1)
        {
            currentFrame = 0;
            ended = true;
        }
        else if (currentFrame >= n)
        {
            currentFrame = n - currentFrame;
            ended = true;
        }
        if (ended && !loop)
        {
            Enabled = false;
        }
        return ended;
    }

    /// <summary>Moves forwards or backwards by the speed; true at a turn at either end.</summary>
    public bool PingPongFrame()
    {
        var n = meshCacheCount;
        currentFrame += pingPongToggle ? currentSpeed * delta : -currentSpeed * delta;
        if (currentFrame <= 0)
        {
            pingPongToggle = true;
            currentFrame = 0;
            return true;
        }
        if (currentFrame >= n)
        {
            pingPongToggle = false;
            currentFrame = n - 1;
            return true;
        }
        return false;
    }

    /// <summary>The frame shown for the current position: its integer part, within the frames.</summary>
    public int FrameIndex => meshCacheCount == 0 ? 0 : Math.Clamp((int)currentFrame, 0, meshCacheCount - 1);

    private void ShowFrame()
    {
        if (meshFilter is not null && meshCacheCount > 0 && meshCache[FrameIndex] is { } mesh)
        {
            meshFilter.Mesh = mesh;
        }
    }
}

/// <summary>A decoration turned to face the other way: before its first frame it turns 180° about its own vertical axis.</summary>
public sealed class Arrow : Component
{
    /// <inheritdoc/>
    protected override void OnStart() => Transform.LocalRotation *= MathUtil.FromEuler(0, 180, 0);
}
