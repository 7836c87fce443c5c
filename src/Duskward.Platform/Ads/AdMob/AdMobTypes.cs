using System.Text.RegularExpressions;

namespace Duskward.Platform.AdMob;

/// <summary>What an ad load asks for. Built with <see cref="Builder"/>; a new request per load.</summary>
public sealed class AdRequest
{
    private readonly HashSet<string> _keywords;

    private AdRequest(HashSet<string> keywords) => _keywords = keywords;

    public IReadOnlyCollection<string> Keywords => _keywords;

    public sealed class Builder
    {
        private readonly HashSet<string> _keywords = new(StringComparer.Ordinal);

        public Builder AddKeyword(string keyword)
        {
            if (!string.IsNullOrEmpty(keyword)) _keywords.Add(keyword);
            return this;
        }

        public AdRequest Build() => new(new HashSet<string>(_keywords, StringComparer.Ordinal));
    }
}

public enum TagForChildDirectedTreatment { Unspecified = -1, False = 0, True = 1 }

/// <summary>Settings that apply to every later request: test devices and child-directed treatment.</summary>
public sealed class RequestConfiguration
{
    private RequestConfiguration(TagForChildDirectedTreatment tag, IReadOnlyList<string> testDeviceIds)
    {
        TagForChildDirectedTreatment = tag;
        TestDeviceIds = testDeviceIds;
    }

    public TagForChildDirectedTreatment TagForChildDirectedTreatment { get; }
    public IReadOnlyList<string> TestDeviceIds { get; }

    public sealed class Builder
    {
        private TagForChildDirectedTreatment _tag = TagForChildDirectedTreatment.Unspecified;
        private readonly List<string> _devices = new();

        public Builder SetTagForChildDirectedTreatment(TagForChildDirectedTreatment tag) { _tag = tag; return this; }

        public Builder SetTestDeviceIds(IEnumerable<string> ids)
        {
            _devices.Clear();
            _devices.AddRange(ids);
            return this;
        }

        public RequestConfiguration build() => new(_tag, _devices.ToArray());
    }
}

/// <summary>A banner's size in density-independent pixels. The smart banner spans the screen's width.</summary>
public sealed class AdSize
{
    private AdSize(int width, int height, bool smart)
    {
        Width = width;
        Height = height;
        IsSmart = smart;
    }

    public int Width { get; }
    public int Height { get; }
    public bool IsSmart { get; }

    public static readonly AdSize Banner = new(320, 50, false);
    public static readonly AdSize MediumRectangle = new(300, 250, false);
    public static readonly AdSize IABBanner = new(468, 60, false);
    public static readonly AdSize Leaderboard = new(728, 90, false);
    /// <summary>Full width; 32, 50 or 90 high for screens up to 400, up to 720 and above 720 pixels high.</summary>
    public static readonly AdSize SmartBanner = new(0, 0, true);

    public override string ToString() => IsSmart ? "smart banner" : $"{Width}x{Height}";
}

public enum AdPosition { Top, Bottom, TopLeft, TopRight, BottomLeft, BottomRight, Center }

public enum ScreenOrientation { Portrait, PortraitUpsideDown, LandscapeLeft, LandscapeRight }

/// <summary>Why a load, a show or the ad inspector failed.</summary>
public class AdError
{
    internal AdError(int code, string message)
    {
        Code = code;
        Message = message;
    }

    public int Code { get; }
    public string Message { get; }
    public string Domain => "com.google.android.gms.ads";

    public int GetCode() => Code;
    public string GetMessage() => Message;
    public string GetDomain() => Domain;
    public override string ToString() => $"Code: {Code}, Message: {Message}";

    // Load errors.
    internal const int InternalError = 0, InvalidRequest = 1, NetworkError = 2, NoFill = 3;
    // Show errors.
    internal const int AdReused = 1, AdNotReady = 2, AppNotInForeground = 3, AnotherAdShowing = 4;
}

public sealed class LoadAdError : AdError
{
    internal LoadAdError(int code, string message) : base(code, message) { }
}

public sealed class AdInspectorError : AdError
{
    internal AdInspectorError(int code, string message) : base(code, message) { }
}

public sealed class AdFailedToLoadEventArgs : EventArgs
{
    public AdFailedToLoadEventArgs(LoadAdError error) => LoadAdError = error;
    public LoadAdError LoadAdError { get; }
}

public sealed class AdErrorEventArgs : EventArgs
{
    public AdErrorEventArgs(AdError error) => AdError = error;
    public AdError AdError { get; }
}

/// <summary>What a rewarded ad pays out, as its ad unit is set up.</summary>
public sealed class Reward : EventArgs
{
    public Reward(string type, double amount)
    {
        Type = type;
        Amount = amount;
    }

    public string Type { get; }
    public double Amount { get; }
}

public enum AdValuePrecision { Unknown, Estimated, PublisherProvided, Precise }

/// <summary>What an impression earned: <see cref="Value"/> in micros of <see cref="CurrencyCode"/>.</summary>
public sealed class AdValue
{
    public AdValue(string currencyCode, long value, AdValuePrecision precision)
    {
        CurrencyCode = currencyCode;
        Value = value;
        Precision = precision;
    }

    public string CurrencyCode { get; }
    public long Value { get; }
    public AdValuePrecision Precision { get; }
}

public sealed class AdValueEventArgs : EventArgs
{
    public AdValueEventArgs(AdValue value) => AdValue = value;
    public AdValue AdValue { get; }
}

public enum AdapterState { NotReady, Ready }

/// <summary>The result of initializing AdMob: the state of each mediation adapter.</summary>
public sealed class InitializationStatus
{
    private readonly Dictionary<string, AdapterState> _adapters;

    internal InitializationStatus(Dictionary<string, AdapterState> adapters) => _adapters = adapters;

    public IReadOnlyDictionary<string, AdapterState> getAdapterStatusMap() => _adapters;
}

internal static class AdUnitIds
{
    // A publisher part and a unit number joined by a slash.
    private static readonly Regex Form = new(@"^ca-app-pub-\d{16}/\d{10}$", RegexOptions.CultureInvariant);

    public static bool IsValid(string? id) => id is not null && Form.IsMatch(id);

    /// <summary>Google's published sample publisher: its units always serve test ads.</summary>
    public static bool IsTest(string id) => id.StartsWith("ca-app-pub-3940256099942544/", StringComparison.Ordinal);
}
