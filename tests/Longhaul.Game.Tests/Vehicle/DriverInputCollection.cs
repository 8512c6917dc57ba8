namespace Longhaul.Game.Tests.Vehicle;

/// <summary>The driver input's amounts and the wheel angle are process-wide: tests that touch them run alone.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class DriverInputCollection
{
    public const string Name = "Driver input (process-wide amounts)";
}
