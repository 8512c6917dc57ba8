/*
 * Copies the device's memory size into a field when the component is created, then writes it as a
 * bare number without a unit.
 */
using System.Globalization;
using Longhaul.Engine;
using Longhaul.Engine.UI;

namespace Longhaul.Game.Trip;

/// <summary>Shows the machine's memory in megabytes.</summary>
public sealed class MemoriManager : Component
{
    public int deviceMem;
    public Text? memoriText;

    protected override void OnCreate()
    {
        deviceMem = Runtime.Device.MemoryMegabytes;
        // With no label assigned, only deviceMem is set.
        if (memoriText is not null)
        {
            memoriText.Value = deviceMem.ToString(CultureInfo.InvariantCulture);
        }
    }
}
