namespace TARQ.Runtime;

/// <summary>A car, as far as a spawn area asks: whether the local player sits in it.</summary>
public interface ILocalVehicle
{
    bool LocalPlayerInside { get; }
}
