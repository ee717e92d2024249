using TerraRace.Engine;

namespace Module.GeneralSDK;

/// <summary>A component without fields or behaviour.</summary>
public sealed class ApplovinAdsMediator : Behaviour;
