using System.Globalization;
using Longhaul.Engine;
using Longhaul.Engine.UI;

namespace Longhaul.Game.Trip;

/// <summary>On the finish panel: shows the trip's fare. The panel stays inactive until the finish, so the fare is known by then.</summary>
public sealed class FinishManager : Component
{
    public GameManager? gameManager;
    public Text? gaji;

    protected override void OnStart()
    {
        if (gaji is not null && gameManager is not null)
        {
            gaji.Value = gameManager.TotalGaji.ToString(CultureInfo.InvariantCulture);
        }
    }
}
