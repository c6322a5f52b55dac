using GlimmerVigil.Persistence;

namespace GlimmerVigil.Services;

/// <summary>Reads the consent strings a consent form leaves behind and decides whether advertising may go on.</summary>
public static class AdConsent
{
    /// <summary>The consent form's answers as the form left them in the native preferences.</summary>
    public static bool CheckConsent()
    {
        if (!PlayerPrefsNative.HasPlatformPlugin)
        {
            // No consent form writes native preferences on this platform: the strings are empty,
            // and reading them would only log the missing plugin at every launch.
            return HasConsent("", "", "", "");
        }
        string purpose = PlayerPrefsNative.GetString("IABTCF_PurposeConsents", "");
        string vendor = PlayerPrefsNative.GetString("IABTCF_VendorConsents", "");
        string vendorLI = PlayerPrefsNative.GetString("IABTCF_VendorLegitimateInterests", "");
        string purposeLI = PlayerPrefsNative.GetString("IABTCF_PurposeLegitimateInterests", "");
        return HasConsent(purpose, vendor, vendorLI, purposeLI);
    }

    private const int Vendor = 755;

    /// <summary>The basic test or the personalised test on the four consent strings.</summary>
    public static bool HasConsent(string purpose, string vendor, string vendorLI, string purposeLI)
    {
        bool hasVendor = IsSet(vendor, Vendor);
        bool vendorLegit = IsSet(vendorLI, Vendor);
        bool Either(int p) => (IsSet(purposeLI, p) && vendorLegit) || (IsSet(purpose, p) && hasVendor);
        bool rest = Either(2) && Either(7) && Either(9) && Either(10);
        bool basic = hasVendor && IsSet(purpose, 1) && rest;
        bool personalised = hasVendor && IsSet(purpose, 1) && IsSet(purpose, 3) && IsSet(purpose, 4) && rest;
        return basic || personalised;
    }

    /// <summary>Position <paramref name="index"/> (from 1) is "1"; a string too short has it unset.</summary>
    public static bool IsSet(string s, int index) => s.Length >= index && s[index - 1] == '1';
}
