// The advertising SDK's value types: request configuration (child-directed and under-age tags,
// maximum content rating, test devices), initialisation status per mediation adapter, errors
// with the SDK's codes, ad values, rewards, sizes and positions.
using System;
using System.Collections.Generic;

namespace Engine.External.Ads;

public enum TagForChildDirectedTreatment { Unspecified = -1, False = 0, True = 1 }

public enum TagForUnderAgeOfConsent { Unspecified = -1, False = 0, True = 1 }

/// <summary>Maximum content rating, least to most mature.</summary>
public enum MaxAdContentRating { Unspecified = 0, G = 1, PG = 2, T = 3, MA = 4 }

public static class MaxAdContentRatings
{
    /// <summary>The rating for its text ("G", "PG", "T", "MA", or "" for unspecified); any other text is an error.</summary>
    public static MaxAdContentRating FromText(string? text) => (text ?? "").Trim().ToUpperInvariant() switch
    {
        "" => MaxAdContentRating.Unspecified,
        "G" => MaxAdContentRating.G,
        "PG" => MaxAdContentRating.PG,
        "T" => MaxAdContentRating.T,
        "MA" => MaxAdContentRating.MA,
        _ => throw new ArgumentException($"'{text}' is not a content rating (G, PG, T, MA or empty).", nameof(text)),
    };
}

public sealed class RequestConfiguration
{
    public TagForChildDirectedTreatment TagForChildDirectedTreatment { get; set; } = TagForChildDirectedTreatment.Unspecified;
    public TagForUnderAgeOfConsent TagForUnderAgeOfConsent { get; set; } = TagForUnderAgeOfConsent.Unspecified;
    public MaxAdContentRating MaxAdContentRating { get; set; } = MaxAdContentRating.Unspecified;
    public List<string> TestDeviceIds { get; set; } = new();

    public override string ToString() =>
        $"child-directed {TagForChildDirectedTreatment}, under-age {TagForUnderAgeOfConsent}, max rating {MaxAdContentRating}, test devices [{string.Join(", ", TestDeviceIds)}]";
}

public enum AdapterState { NotReady = 0, Ready = 1 }

public sealed record AdapterStatus(AdapterState InitializationState, string Description, int Latency);

public sealed class InitializationStatus
{
    public InitializationStatus(IReadOnlyDictionary<string, AdapterStatus> adapters) => Adapters = adapters;

    public IReadOnlyDictionary<string, AdapterStatus> Adapters { get; }

    public IReadOnlyDictionary<string, AdapterStatus> GetAdapterStatusMap() => Adapters;
}

/// <summary>The SDK's error codes that the desktop stand-in reports.</summary>
public static class AdErrorCodes
{
    public const int InternalError = 0;
    public const int InvalidRequest = 1;
    public const int NetworkError = 2;
    public const int NoFill = 3;
    public const int AppIdMissing = 8;
    /// <summary>Full-screen show errors.</summary>
    public const int AdReused = 1;
    public const int AdNotReady = 2;
}

public class AdError
{
    public AdError(int code, string message, string domain = "desktop.ads")
    {
        Code = code;
        Message = message;
        Domain = domain;
    }

    public int Code { get; }
    public string Message { get; }
    public string Domain { get; }
    public int GetCode() => Code;
    public string GetMessage() => Message;
    public override string ToString() => $"Code: {Code}, Message: {Message}, Domain: {Domain}";
}

public sealed class LoadAdError : AdError
{
    public LoadAdError(int code, string message, ResponseInfo? responseInfo = null) : base(code, message) => ResponseInfo = responseInfo ?? new ResponseInfo("", "");

    public ResponseInfo ResponseInfo { get; }
    public ResponseInfo GetResponseInfo() => ResponseInfo;
}

public sealed record ResponseInfo(string ResponseId, string MediationAdapterClassName)
{
    public string GetMediationAdapterClassName() => MediationAdapterClassName;
    public override string ToString() => $"{{ ResponseId: {ResponseId}, Adapter: {MediationAdapterClassName} }}";
}

public enum AdValuePrecision { Unknown = 0, Estimated = 1, PublisherProvided = 2, Precise = 3 }

/// <summary>Revenue of one impression, in micros of the currency.</summary>
public readonly record struct AdValue(long ValueMicros, string CurrencyCode, AdValuePrecision Precision);

public readonly record struct Reward(string Type, double Amount);

public enum AdPosition { Top = 0, Bottom = 1, TopLeft = 2, TopRight = 3, BottomLeft = 4, BottomRight = 5, Center = 6 }

/// <summary>A banner size in density-independent pixels; FullWidth (-1) spans the screen.</summary>
public readonly record struct AdSize(int Width, int Height, bool Adaptive = false)
{
    public const int FullWidth = -1;
    public static readonly AdSize Banner = new(320, 50);
    public static readonly AdSize MediumRectangle = new(300, 250);
    public static readonly AdSize IABBanner = new(468, 60);
    public static readonly AdSize Leaderboard = new(728, 90);
    public static readonly AdSize SmartBanner = new(FullWidth, 50);

    /// <summary>An anchored adaptive banner: the given width (FullWidth for the screen's) and a height from it.</summary>
    public static AdSize AnchoredAdaptive(int width) => new(width, 0, true);
}

/// <summary>A plain ad request (the desktop stand-in keeps only the keywords for the log).</summary>
public sealed class AdRequest
{
    public List<string> Keywords { get; } = new();
}
