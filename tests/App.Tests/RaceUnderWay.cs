using TerraRace.Engine.Core;

namespace TerraRace.App.Tests;

/// <summary>A race of the loaded game scene started as a player would, once the start's ads are gone.</summary>
internal static class RaceUnderWay
{
    /// <summary>Closes what covers the menu, presses START and races until <paramref name="seconds"/> of the race have gone.</summary>
    public static RaceDriver Start(Runtime runtime, double seconds)
    {
        var driver = new RaceDriver(runtime, SimulationPolicy.Perfect, seed: 1);
        runtime.Tick();
        for (var frame = 0; frame < 300 && driver.Ads.Covered; frame++)
        {
            driver.Ads.Step();
            runtime.Tick();
        }
        driver.PressStart();
        Assert.True(runtime.RunUntil(() =>
        {
            driver.Step();
            return driver.RaceSeconds >= seconds;
        }, 600), $"the race did not reach {seconds} s");
        return driver;
    }
}
