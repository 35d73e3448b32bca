namespace CityMissions.Engine.Tests;

/// <summary>A script that marks its object to survive loads as soon as it is switched on.</summary>
public sealed class KeepOnSwitchOn : Script
{
    protected override void OnSwitchedOn() => Runtime.Scenes.KeepAcrossLoads(Object);
}
