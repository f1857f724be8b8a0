namespace Hunker.Sdk.Ads;

/// <summary>Facts about the kinds of ad notification.</summary>
public static class AdEventKinds
{
    /// <summary>How many kinds there are; kinds number from 0 up to this, exclusive.</summary>
    public const int Count = (int)AdEventKind.Collapsed + 1;

    /// <summary>The delegate type a handler of <paramref name="kind"/> must have.</summary>
    public static Type HandlerType(AdEventKind kind) => kind switch
    {
        AdEventKind.LoadFailed or AdEventKind.DisplayFailed => typeof(AdErrorHandler),
        AdEventKind.RewardReceived => typeof(AdRewardHandler),
        _ => typeof(AdInfoHandler),
    };
}
