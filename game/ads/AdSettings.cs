using System.Text.RegularExpressions;
using Tetherfall.Platform.Content;
using Tetherfall.Platform.Core;

/// <summary>
/// Build settings of the ad network and analytics: the SDK key, the three ad unit identifiers and the
/// analytics key. Kept in content/resources/AdSettings.record.json, never in code.
/// </summary>
public sealed partial class AdSettings : AssetRecord, IContentValidator
{
    public const string ResourcePath = "AdSettings";

    public string sdkKey = "";
    public string interstitialAdUnitId = "";
    public string rewardedAdUnitId = "";
    public string bannerAdUnitId = "";
    public string analyticsKey = "";

    /// <summary>The settings of this build; an empty record when the file is missing.</summary>
    public static AdSettings Load() => Resources.Load<AdSettings>(ResourcePath) ?? Create<AdSettings>();

    public void ValidateContent(ContentValidation validation)
    {
        Check(validation, SdkKeyForm(), sdkKey, ".sdkKey", "86 letters, digits, hyphens or underscores");
        Check(validation, UnitIdForm(), interstitialAdUnitId, ".interstitialAdUnitId", "16 lower-case hexadecimal digits");
        Check(validation, UnitIdForm(), rewardedAdUnitId, ".rewardedAdUnitId", "16 lower-case hexadecimal digits");
        Check(validation, UnitIdForm(), bannerAdUnitId, ".bannerAdUnitId", "16 lower-case hexadecimal digits");
        Check(validation, AnalyticsKeyForm(), analyticsKey, ".analyticsKey", "20 upper-case letters and digits");
    }

    // Keys are never echoed back in errors: only their length is.
    private static void Check(ContentValidation v, Regex form, string value, string path, string expected)
    {
        if (!form.IsMatch(value ?? ""))
        {
            v.Error($"must be {expected} (it has {value?.Length ?? 0} characters)", path);
        }
    }

    [GeneratedRegex("^[A-Za-z0-9_-]{86}$")]
    private static partial Regex SdkKeyForm();

    [GeneratedRegex("^[0-9a-f]{16}$")]
    private static partial Regex UnitIdForm();

    [GeneratedRegex("^[A-Z0-9]{20}$")]
    private static partial Regex AnalyticsKeyForm();
}
