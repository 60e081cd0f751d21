namespace Dustline.Platform.Services.Ads;

/// <summary>Where a banner or medium rectangle sits on the screen.</summary>
public enum BannerPosition { Top, Bottom, TopLeft, TopRight, BottomLeft, BottomRight, Center }

/// <summary>What a request asks the network for.</summary>
public enum AdFormat { Initialization, ConsentUpdate, ConsentForm, Banner, MediumRectangle, Interstitial, Rewarded, AppOpen }

/// <summary>A banner's size in the network's size units (one unit a reference pixel of the canvas).</summary>
public readonly record struct AdSize(int Width, int Height)
{
    public static readonly AdSize Banner = new(320, 50);
    public static readonly AdSize MediumRectangle = new(300, 250);
}

/// <summary>Why a request or a show went wrong: a code of the network and its message.</summary>
public sealed class AdError
{
    public AdError(int code, string message) { Code = code; Message = message; }
    public int Code { get; }
    public string Message { get; }
    public override string ToString() => "Code: " + Code + ", Message: " + Message;

    // The failure codes the network answers with.
    public const int InternalError = 0, InvalidRequest = 1, NetworkError = 2, NoFill = 3, AlreadyShown = 4, NotReady = 5;

    public static string MessageFor(int code) => code switch
    {
        InternalError => "Internal error.",
        InvalidRequest => "Invalid request.",
        NetworkError => "Network error.",
        NoFill => "No fill.",
        AlreadyShown => "The ad has already been shown.",
        NotReady => "The ad is not ready.",
        _ => "Unknown error.",
    };

    public static AdError Of(int code) => new(code, MessageFor(code));
}

/// <summary>What an ad earned the game, as the paid callback reports it (micros of the currency).</summary>
public readonly record struct AdValue(long Value, string CurrencyCode);

/// <summary>What a rewarded video grants when watched to its end.</summary>
public readonly record struct AdReward(double Amount, string Type);

/// <summary>One mediation adapter's answer to initialisation: 0 not ready, 1 ready.</summary>
public readonly record struct AdapterStatus(string ClassName, int State, string Description)
{
    public const int NotReady = 0, Ready = 1;
}

/// <summary>The fictional product an ad shows: drawn from its colours and words, never a real brand.</summary>
public sealed record AdCreative(string Product, string Tagline, uint Background, uint Accent, int Pattern);
