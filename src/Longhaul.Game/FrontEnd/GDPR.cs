using Longhaul.Engine;
using Longhaul.Engine.Services;

namespace Longhaul.Game.FrontEnd;

/// <summary>
/// The privacy notice: whether the player is in the region where it must be accepted, and the panel that asks
/// until it is. The region is asked of the configured service once per run, off the main thread, over https, for
/// at most three seconds; with no service configured, or on any failure, the answer is "in the region".
/// Accepting also lets the game keep its usage events in the local file.
/// </summary>
public sealed class GDPR : Component
{
    /// <summary>The privacy panel.</summary>
    public SceneObject? PanelPrivacy;

    /// <summary>The key the answer carries, with its closing quote and colon.</summary>
    public const string AnswerKey = "is_request_in_eea_or_unknown\":";

    /// <summary>The answer of this run, once known.</summary>
    public static bool? m_isGDPRApplicable;

    // The question while it is out, and whether the menu has asked for the panel.
    private static TextDownload? asking;
    private bool waiting;

    /// <summary>
    /// Whether the player is in the consent region: the answer of this run, or true while it is not known yet
    /// (the panel then shows until the answer says otherwise or the notice is accepted).
    /// </summary>
    public static bool IsEEA => m_isGDPRApplicable ?? true;

    /// <summary>Forgets the answer of this run (a new run asks again).</summary>
    internal static void ForgetAnswer()
    {
        m_isGDPRApplicable = null;
        asking = null;
    }

    /// <summary>Reads the service's answer: false only when the key is followed by the word false.</summary>
    public static bool ParseAnswer(string text)
    {
        var at = text.IndexOf(AnswerKey, StringComparison.Ordinal);
        if (at < 0)
        {
            return true;
        }
        var rest = text.AsSpan(at + AnswerKey.Length).TrimStart();
        return !rest.StartsWith("false", StringComparison.Ordinal);
    }

    /// <summary>Starts the region question, or settles the answer at once when no service is configured.</summary>
    private void Ask()
    {
        if (m_isGDPRApplicable is not null || asking is not null)
        {
            return;
        }
        if (string.IsNullOrEmpty(Config.ConsentQueryUrl))
        {
            m_isGDPRApplicable = true;
            return;
        }
        asking = new TextDownload();
        asking.Start(Config.ConsentQueryUrl);
    }

    // The question's end, looked at once a frame.
    private void Collect()
    {
        if (asking is not { Done: true } done)
        {
            return;
        }
        asking = null;
        if (done.Text is { } text)
        {
            m_isGDPRApplicable = ParseAnswer(text);
        }
        else
        {
            Runtime.Log.Error("The privacy region could not be checked: " + done.Problem);
            m_isGDPRApplicable = true;
        }
    }

    /// <summary>Called by the menu at start: shows the panel in the region until the notice is accepted.</summary>
    public void PrivacyPolicy()
    {
        Ask();
        Collect();
        if (m_isGDPRApplicable is null)
        {
            // Until the answer comes, the notice is asked for as in the region; the answer is applied when it does.
            waiting = true;
            ShowPanel(true);
            return;
        }
        waiting = false;
        ShowPanel(m_isGDPRApplicable.Value);
        Runtime.Log.Info("from EEA: " + (m_isGDPRApplicable.Value ? "True" : "False"));
    }

    private void ShowPanel(bool inRegion)
    {
        if (!inRegion)
        {
            return;
        }
        if (Runtime.Prefs.GetInt(PrefKeys.Policy) == 1)
        {
            PanelPrivacy?.SetActive(false);
            Runtime.Log.Info("Privacy Policy  Accepted");
        }
        else
        {
            PanelPrivacy?.SetActive(true);
        }
    }

    protected override void OnUpdate()
    {
        if (!waiting)
        {
            return;
        }
        Collect();
        if (m_isGDPRApplicable is { } answer)
        {
            waiting = false;
            if (!answer && Runtime.Prefs.GetInt(PrefKeys.Policy) != 1)
            {
                // Outside the region the notice is not asked for.
                PanelPrivacy?.SetActive(false);
            }
            Runtime.Log.Info("from EEA: " + (answer ? "True" : "False"));
        }
    }

    /// <summary>Accepts the notice.</summary>
    public void AcceptPrivacyPolicy()
    {
        Runtime.Prefs.SetInt(PrefKeys.Policy, 1);
        PanelPrivacy?.SetActive(false);
        Runtime.Log.Info("Privacy Policy  Accepted");
        if (Runtime.Services.Get<Analytics>() is { } analytics)
        {
            analytics.Consented = true;
        }
    }

    /// <summary>Opens the full privacy notice in the browser.</summary>
    public void TombolPrivacyPolicy()
    {
        GameEvents.Open(Runtime, Config.PrivacyPage);
        SndPlayer.playClick();
    }
}
