using Longhaul.Engine;
using Longhaul.Engine.Audio;
using Longhaul.Engine.Render;

namespace Longhaul.Game.Ambience;

/// <summary>
/// A figure that walks a route with a waypoint mover and plays the animation that matches: the moving state while
/// the mover carries it, the standing state otherwise. Its waypoints' messages trigger the special actions.
/// </summary>
public abstract class WalkingFigure : Component
{
    public WaypointMover? waypointMover;
    public Animator? anim;

    /// <summary>State played while the mover carries the figure.</summary>
    protected abstract string MovingState { get; }

    /// <summary>State played while it stands.</summary>
    protected abstract string StandingState { get; }

    /// <summary>True while a special action plays out; only walkers with special actions use it.</summary>
    protected virtual bool HoldsSpecialAction => false;

    protected override void OnStart()
    {
        anim = GetComponent<Animator>();
        waypointMover ??= GetComponent<WaypointMover>();
    }

    protected override void OnUpdate()
    {
        if (HoldsSpecialAction)
        {
            return;
        }
        if (waypointMover is { inMove: true })
        {
            Move();
        }
        else
        {
            Idle();
        }
    }

    /// <summary>Plays the moving state.</summary>
    public void Move() => Keep(MovingState);

    /// <summary>Plays the standing state.</summary>
    public void Idle() => Keep(StandingState);

    /// <summary>Plays "run".</summary>
    public virtual void Run() => Keep("run");

    // Asking for the state already playing keeps it running instead of starting it again.
    protected void Keep(string state)
    {
        if (anim is not null && anim.CurrentState != state)
        {
            anim.Play(state);
        }
    }
}

/// <summary>A walker with special actions (sitting, and for passengers running), a sound, and a way to vanish.</summary>
public abstract class PersonFigure : WalkingFigure
{
    public AudioClip? sound;
    public AudioSource? source;
    public bool inSpecialAction;

    protected override bool HoldsSpecialAction
    {
        get
        {
            if (!inSpecialAction)
            {
                return false;
            }
            // The special action lasts until the animation comes back to the standing state by itself.
            if (anim?.CurrentState == StandingState)
            {
                inSpecialAction = false;
            }
            return true;
        }
    }

    protected override void OnStart()
    {
        base.OnStart();
        source = GetComponent<AudioSource>();
    }

    /// <summary>Sits down: a special action until the animation stands the figure up again.</summary>
    public void Sit()
    {
        inSpecialAction = true;
        anim?.Play("sit");
    }

    /// <summary>Hides the figure.</summary>
    public void Hilang() => Owner.SetActive(false);

    /// <summary>Plays the figure's sound once, over whatever its source plays.</summary>
    public void PlaySound() => source?.PlayOneShot(sound);
}

/// <summary>A pedestrian on a pavement or a country path.</summary>
public sealed class CharacterWalk : PersonFigure
{
    protected override string MovingState => "walk";
    protected override string StandingState => "idle1";
}

/// <summary>A passenger waiting at a stop, who walks to a seat once boarding starts.</summary>
public sealed class PenumpangMover : PersonFigure
{
    protected override string MovingState => "walk";
    protected override string StandingState => "idle";

    /// <summary>Runs: a special action for a passenger.</summary>
    public override void Run()
    {
        inSpecialAction = true;
        anim?.Play("run");
    }
}

/// <summary>A cow walking along a road.</summary>
public sealed class SapiWalk : WalkingFigure
{
    protected override string MovingState => "walk";
    protected override string StandingState => "eat";

    /// <summary>Hides the cow.</summary>
    public void Hilang() => Owner.SetActive(false);
}

/// <summary>A cyclist.</summary>
public sealed class BicycleRun : WalkingFigure
{
    protected override string MovingState => "Take 001";
    protected override string StandingState => "idle1";
}

/// <summary>An animal standing in a field or a yard that changes its pose every three to five seconds.</summary>
public abstract class StandingAnimal : Component
{
    /// <summary>Shortest and longest time of one pose, in seconds.</summary>
    public const float ShortestPose = 3, LongestPose = 5;

    public float timer;
    public string[] animNames = [];

    private Animator? animator;

    protected override void OnStart()
    {
        animator = GetComponent<Animator>();
        Tick();
    }

    protected override void OnUpdate()
    {
        if (timer >= 0)
        {
            timer -= Runtime.Clock.FrameTime;
        }
        else
        {
            Tick();
        }
    }

    /// <summary>Picks a new pose at random and starts it at a random point of its length.</summary>
    public void Tick()
    {
        timer = 0;
        if (animNames.Length > 0 && animator is not null)
        {
            var name = animNames[Runtime.Random.Range(0, animNames.Length)];
            var state = animator.States.GetValueOrDefault(name);
            var fade = 0.1f * (state?.Clip.Length ?? 0);
            var start = Runtime.Random.Value;
            if (animator.CurrentState == name)
            {
                // The same pose again: start it afresh at the new point.
                animator.Play(name, start);
            }
            else
            {
                animator.CrossFade(name, fade, start);
            }
        }
        timer = Runtime.Random.Range(ShortestPose, LongestPose);
    }

    /// <summary>Turns the animal about its vertical axis to face a point.</summary>
    public void SetTarget(System.Numerics.Vector3 target)
    {
        var p = Transform.Position;
        if (target.X != p.X || target.Z != p.Z)
        {
            Transform.LookAt(new System.Numerics.Vector3(target.X, p.Y, target.Z));
        }
    }
}

/// <summary>A chicken.</summary>
public sealed class ChickenController : StandingAnimal;

/// <summary>A goat.</summary>
public sealed class GoatController : StandingAnimal;

/// <summary>Cattle.</summary>
public sealed class CattleController : StandingAnimal;

/// <summary>Collects every object tagged "People" when it starts.</summary>
public sealed class FindTag : Component
{
    public SceneObject[] objectTag = [];

    protected override void OnStart() => objectTag = [.. Runtime.Objects.FindAllWithTag("People")];
}
