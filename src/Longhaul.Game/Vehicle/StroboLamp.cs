using System.Collections;
using System.Numerics;
using Longhaul.Engine;
using Longhaul.Engine.Render;

namespace Longhaul.Game.Vehicle;

/// <summary>Order in which the frames of a strobe atlas play.</summary>
public enum TOrder
{
    /// <summary>Row by row from the top-left frame.</summary>
    Order = 0,

    /// <summary>Forwards, then backwards, alternating by pass.</summary>
    PingPong = 1,

    /// <summary>Random steps that add up from frame to frame (the atlas repeats beyond its edges).</summary>
    Random = 2,
}

/// <summary>One entry of a strobe's animation list.</summary>
public sealed class TAnimation
{
    /// <summary>The atlas: <see cref="XTiles"/> columns by <see cref="YTiles"/> rows of equal frames.</summary>
    public Texture? AnimTexture;

    /// <summary>Order of the frames.</summary>
    public TOrder FramesOrder = TOrder.Order;

    /// <summary>Passes to play; one pass shows every frame once.</summary>
    public int PlayCount = 10;

    /// <summary>Columns and rows of the atlas.</summary>
    public int XTiles = 1, YTiles = 1;

    /// <summary>Frames per second.</summary>
    public float FPS = 10;
}

/// <summary>
/// Animates the glow of a strobe lamp: plays frames of an atlas on the material's emission map and cycles the emission
/// colour through green, red, blue, yellow, cyan and magenta, one colour per pass.
/// </summary>
public sealed class StroboLamp : Component
{
    /// <summary>Property names the strobe animates.</summary>
    public const string EmissionMapScaleOffset = "_EmissionMapScaleOffset";

    /// <summary>The colour of passes 0 to 5; later passes keep the last.</summary>
    public static readonly Color[] PassColors =
    [
        new(0, 1, 0, 1),
        new(1, 0, 0, 1),
        new(0, 0, 1, 1),
        new(1, 0.92156863f, 0.015686275f, 1),
        new(0, 1, 1, 1),
        new(1, 0, 1, 1),
    ];

    /// <summary>The animations, played one after the other, round and round.</summary>
    public List<TAnimation> Animations = new();

    /// <summary>The animation being played and its index (−1 before the first).</summary>
    public TAnimation? anim;
    public int animID = -1;

    /// <summary>The material being animated.</summary>
    public Material? mat;

    /// <summary>The texture last put into the material's emission map.</summary>
    public Texture? lastText;

    private Sequence? playing;

    /// <inheritdoc/>
    protected override void OnEnable() => AnimationsStart();

    /// <summary>A switched-off strobe stops animating the material it started on.</summary>
    protected override void OnDisable()
    {
        StopSequence(playing);
        playing = null;
    }

    /// <summary>Starts the list from its first entry on the renderer's current material.</summary>
    public void AnimationsStart()
    {
        if (Animations.Count == 0)
        {
            return;
        }
        mat = GetComponent<MeshRenderer>()?.SharedMaterial;
        lastText = mat?.EmissionMap;
        animID = -1;
        AnimationsNext();
    }

    /// <summary>Moves to the next entry (wrapping) and plays it; an entry without a texture or frame rate ends the cycle.</summary>
    public void AnimationsNext()
    {
        animID = Animations.Count == 0 ? 0 : (animID + 1) % Animations.Count;
        anim = Animations.Count == 0 ? null : Animations[animID];
        if (anim is { AnimTexture: not null, FPS: > 0 })
        {
            playing = StartSequence(AnimationPlay());
        }
    }

    /// <summary>The timed sequence that plays one animation, then starts the next.</summary>
    public IEnumerator AnimationPlay()
    {
        var a = anim!;
        var xTiles = Math.Max(1, a.XTiles);
        var yTiles = Math.Max(1, a.YTiles);
        var stepx = 1f / xTiles;
        var stepy = 1f / yTiles;
        var s = new Vector4(stepx, stepy, 0, 1 - stepy);
        var pong = false;
        if (lastText != a.AnimTexture)
        {
            mat?.SetTexture(Material.EmissionMapProperty, a.AnimTexture);
        }
        lastText = a.AnimTexture;
        var frame = Wait.Seconds(1 / a.FPS);
        for (var i = 0; i < a.PlayCount; i++)
        {
            if (i < PassColors.Length)
            {
                mat?.SetColor(Material.EmissionColorProperty, PassColors[i]);
            }
            for (var y = 0; y < yTiles; y++)
            {
                for (var x = 0; x < xTiles; x++)
                {
                    switch (a.FramesOrder)
                    {
                        case TOrder.PingPong when pong:
                            s.Z = 1 - stepx - stepx * x;
                            s.W = stepy * y;
                            break;
                        case TOrder.Random:
                            s.Z += stepx * Runtime.Random.Range(0, xTiles - 1);
                            s.W += stepy * Runtime.Random.Range(0, yTiles - 1);
                            break;
                        default:
                            s.Z = stepx * x;
                            s.W = 1 - stepy - stepy * y;
                            break;
                    }
                    mat?.SetVector(EmissionMapScaleOffset, s);
                    yield return frame;
                }
            }
            if (a.FramesOrder == TOrder.PingPong)
            {
                pong = !pong;
            }
        }
        AnimationsNext();
    }
}
