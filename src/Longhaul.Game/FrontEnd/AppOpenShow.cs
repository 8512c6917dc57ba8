using System.Collections;
using Longhaul.Engine;
using Longhaul.Engine.Services;
using Longhaul.Engine.UI;

namespace Longhaul.Game.FrontEnd;

/// <summary>
/// The splash at launch: covers the screen for five seconds, then fades; from the second launch on, the app-open
/// card is shown at that moment. The first copy lives for the whole run; a copy in a menu loaded again removes itself.
/// </summary>
public sealed class AppOpenShow : Component
{
    /// <summary>True until the splash has faded.</summary>
    public bool firstOpen = true;

    /// <summary>The splash picture.</summary>
    public Image? SplashScreen;

    /// <summary>Fades with the picture: the logo and the name on it (may be absent).</summary>
    public CanvasGroup? splashGroup;

    /// <summary>The scene object of the first copy, kept across scene loads.</summary>
    public static SceneObject? instance;

    /// <summary>Seconds the splash stays before it fades.</summary>
    public const float SplashSeconds = 5;

    private AppOpenAdManager? Manager => AppOpenAdManager.For(Runtime, Config.AppOpen);

    protected override void OnCreate()
    {
        if (firstOpen)
        {
            Manager?.LoadAd();
        }
        if (SceneObject.Exists(instance))
        {
            Runtime.Destroy(Owner);
            return;
        }
        Runtime.Scenes.KeepAcrossLoads(Owner);
        instance = Owner;
    }

    protected override void OnStart() => ScreenFadeOut(1.5f);

    /// <summary>Waits the splash out, shows the app-open card on a later launch, then fades the splash.</summary>
    public Sequence ScreenFadeOut(float speed) => StartSequence(FadeOut(speed));

    private IEnumerator FadeOut(float speed)
    {
        if (!firstOpen)
        {
            yield break;
        }
        yield return Wait.Seconds(SplashSeconds);
        if (Runtime.Prefs.GetInt(PrefKeys.IsFirst) != 0)
        {
            Manager?.ShowAdIfAvailable();
        }
        else
        {
            Runtime.Prefs.SetInt(PrefKeys.IsFirst, 1);
        }
        if (SplashScreen is { } picture)
        {
            var colour = picture.Color;
            while (colour.A > 0)
            {
                colour = colour with { A = colour.A - Runtime.Clock.FrameTime * speed };
                picture.Color = colour;
                if (splashGroup is not null)
                {
                    splashGroup.Alpha = Math.Max(0, colour.A);
                }
                yield return null;
            }
            // Transparent now, it stays, and lets every pointer through to the menu.
            picture.RaycastTarget = false;
            if (splashGroup is not null)
            {
                splashGroup.Alpha = 0;
                splashGroup.BlocksRaycasts = false;
            }
        }
        firstOpen = false;
    }
}
