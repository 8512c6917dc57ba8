using System.Collections;
using System.Globalization;
using Longhaul.Engine;
using Longhaul.Engine.UI;
using Longhaul.Game.Vehicle;

namespace Longhaul.Game.Trip;

public sealed partial class GameManager
{
    /// <summary>The money display.</summary>
    public Text? Uang;

    /// <summary>The top menu bar, the driving controls and the finish panel.</summary>
    public SceneObject? PanelTopMenu, PanelKontrol, PanelFinish;

    /// <summary>The group of on-screen controls the hide button shows and hides.</summary>
    public CanvasGroup? PanelSembunyi;

    /// <summary>True while the controls are hidden.</summary>
    public bool isKontrol;

    /// <summary>Requested door states: true = open.</summary>
    public bool rotateKiri, rotateKanan, rotateAtas, rotateBawah;

    /// <summary>Copy of the vehicle's finish flag.</summary>
    public bool Finish;

    /// <summary>The no-connection warning, shown when no rewarded advertisement can be had.</summary>
    public SceneObject? WarningConnection;

    protected override void OnUpdate()
    {
        if (spawnManager is not null)
        {
            currentScene = spawnManager.currentScene;
            nextScene = spawnManager.nextScene;
            sensorID = spawnManager.sensorID;
        }

        Keuangan.LoadCurrency();
        if (Uang is not null)
        {
            Uang.Value = Money.Wallet(Keuangan.currency);
        }

        if (vehicleDoors is not null)
        {
            MoveDoors(Runtime.Clock.FrameTime);
        }

        UpdateStops();

        if (vehicleAudio is not null)
        {
            Finish = vehicleAudio.Finish;
            if (Finish)
            {
                // Every frame while the panel is up, so no control can move the vehicle again.
                PanelKontrol?.SetActive(false);
                PanelFinish?.SetActive(true);
                PanelTopMenu?.SetActive(false);
                GameInput.ResetAll();
            }
        }
    }

    /// <summary>Carries out door requests once each and eases every door part towards its target.</summary>
    private void MoveDoors(float dt)
    {
        var left = DoorMotion.Request(rotateKiri, ref kiri);
        if (left != 0)
        {
            Rotasi_Pintu_Kiri *= DoorMotion.Turn(DoorMotion.Up, 75 * left);
            Rotasi_Pintu_Double1 *= DoorMotion.Turn(DoorMotion.Up, -75 * left);
            Rotasi_Pintu_Double2 *= DoorMotion.Turn(DoorMotion.Up, 165 * left);
        }
        DoorMotion.Ease(PintuKiri, Rotasi_Pintu_Kiri, dt);
        DoorMotion.Ease(PintuDouble1, Rotasi_Pintu_Double1, dt);
        DoorMotion.Ease(PintuDouble2, Rotasi_Pintu_Double2, dt);

        var right = DoorMotion.Request(rotateKanan, ref kanan);
        if (right != 0)
        {
            Rotasi_Pintu_Kanan *= DoorMotion.Turn(DoorMotion.Up, -75 * right);
        }
        DoorMotion.Ease(PintuKanan, Rotasi_Pintu_Kanan, dt);

        var top = DoorMotion.Request(rotateAtas, ref atas);
        if (top != 0)
        {
            Rotasi_Pintu_Atas *= DoorMotion.Turn(DoorMotion.Left, -75 * top);
        }
        DoorMotion.Ease(PintuAtas, Rotasi_Pintu_Atas, dt);

        var bottom = DoorMotion.Request(rotateBawah, ref bawah);
        if (bottom != 0)
        {
            Rotasi_Pintu_Bawah *= DoorMotion.Turn(DoorMotion.Left, 60 * bottom);
        }
        DoorMotion.Ease(PintuBawah, Rotasi_Pintu_Bawah, dt);
    }

    /// <summary>The hide-controls button: shows or hides the on-screen controls at once.</summary>
    public void SembunyiKontrol()
    {
        var wasHidden = isKontrol;
        isKontrol = !isKontrol;
        if (PanelSembunyi is not null)
        {
            PanelSembunyi.Alpha += wasHidden ? 1 : -1;
        }
        SndPlayer.playClick();
    }

    /// <summary>Finish panel: take the fare into the wallet and leave the trip.</summary>
    public void TombolFinishNo()
    {
        ShowInterstitial();
        KeSceneAwal();
        PayFare();
        SndPlayer.playClick();
        GameEvents.Log(Runtime, "tombol_finish_no", "finish_no");
    }

    /// <summary>
    /// Finish panel: three times the fare for watching an advertisement to its end. Closed early, the panel stays
    /// up with both buttons.
    /// </summary>
    public void TombolFinishYes()
    {
        ShowRewarded(ref rewardedFinish);
        SndPlayer.playClick();
        GameEvents.Log(Runtime, "tombol_finish_yes", "finish_yes");
    }
}
