namespace Hunker.Sdk.Ads;

/// <summary>One operation a simulated network was asked to perform.</summary>
/// <param name="Kind">The operation.</param>
/// <param name="AdUnitId">The ad unit it named; empty for the consent, key and initialisation calls.</param>
public readonly record struct AdCall(AdCallKind Kind, string AdUnitId);
