using System.Collections;
using Longhaul.Engine;
using Longhaul.Engine.UI;
using Longhaul.Game.Cameras;
using Longhaul.Game.Vehicle;

namespace Longhaul.Game.Trip;

public sealed partial class GameManager
{
    /// <summary>The scene a trip returns to.</summary>
    public const string MenuScene = "Menu";

    /// <summary>The driving scene.</summary>
    public const string PlayScene = "Play";

    /// <summary>The driving camera.</summary>
    public CameraController? cameraControl;

    /// <summary>The loading screen's bar.</summary>
    public Image? loadingBar;

    /// <summary>Full-screen overlay whose alpha darkens the screen.</summary>
    public Image? screenFade;

    /// <summary>Clears a black screen over 1 / speed seconds.</summary>
    public Sequence ScreenFadeOut(float speed) => StartSequence(Fade(1, -speed));

    /// <summary>Darkens the screen over 1 / speed seconds.</summary>
    public Sequence ScreenFadeIn(float speed) => StartSequence(Fade(0, speed));

    // Each fade keeps its own colour, so two overlapping fades each write theirs every frame.
    private IEnumerator Fade(float from, float rate)
    {
        if (screenFade is null)
        {
            yield break;
        }
        var colour = screenFade.Color with { A = from };
        while (rate < 0 ? colour.A > 0 : colour.A < 1)
        {
            colour = colour with { A = Math.Clamp(colour.A + Runtime.Clock.FrameTime * rate, 0f, 1f) };
            screenFade.Color = colour;
            yield return null;
        }
    }

    /// <summary>Back-to-menu button (the one that is counted).</summary>
    public void KembaliKemenu()
    {
        ShowInterstitial();
        KeSceneAwal();
        GameEvents.Log(Runtime, "kembali_kemenu", "menu");
    }

    /// <summary>Back-to-menu button.</summary>
    public void TombolHome()
    {
        ShowInterstitial();
        KeSceneAwal();
    }

    /// <summary>Darkens the screen and, a second later, loads the menu in place of the trip.</summary>
    public Sequence KeSceneAwal() => StartSequence(LeaveTrip());

    private IEnumerator LeaveTrip()
    {
        EndTrip();
        ScreenFadeIn(1);
        yield return Wait.Seconds(1);
        // Until a menu scene exists, leaving starts the trip afresh.
        Runtime.Scenes.Load(Runtime.Scenes.Exists(MenuScene) ? MenuScene : PlayScene);
    }

    private void SetLoadingFill(float progress)
    {
        if (loadingBar is not null)
        {
            loadingBar.FillAmount = progress;
        }
    }

    private void SwitchCameraToFollow() => cameraControl?.CameraFollow();

    private void MoveVehicle(System.Numerics.Vector3 position, System.Numerics.Quaternion rotation) =>
        player!.Transform.SetPositionAndRotation(position, rotation);

    // Closing steps of a tile change, also when the new tile failed: no bar, no loading screen, screen clears, pedals released.
    private void FinishTileChange()
    {
        SetLoadingFill(0);
        CanvasLoading?.SetActive(false);
        ScreenFadeOut(0.5f);
        GameInput.ResetAll();
    }
}
