/*
 * Plain data holders for the publisher's configuration, without behaviour of their own. AppConfig
 * parses the text into AppConfigData, whose sections it then publishes as its own static fields.
 */
namespace PetHouse.Services.Publisher;

/// <summary>The whole configuration text.</summary>
public sealed class AppConfigData
{
    /// <summary>
    /// The sections start as empty objects, not null, but AppConfig still replaces a null section
    /// after parsing, because a parsed text may set one to null.
    /// </summary>
    public AppConfigInfo info = new();
    public List<AppConfigLocation> ads = new();
    public AppConfigSettings settings = new();
    public List<AppConfigAdNetwork> ad_networks = new();
}

/// <summary>
/// AppConfig reads an empty production_app_id as "0", and overwrites country with "XX" when the
/// packed copy is in use.
/// </summary>
public sealed class AppConfigInfo
{
    public string bundle_id = string.Empty;
    public string title = string.Empty;
    public string updated = string.Empty;
    public string updated_readable = string.Empty;
    public string production_app_id = string.Empty;
    public string app_version = string.Empty;
    public string platform = string.Empty;
    public string country = string.Empty;
}

/// <summary>One ad placement of the game and the ads that may fill it.</summary>
public sealed class AppConfigLocation
{
    public string keyword = string.Empty;
    public int location_id;
    public List<AppConfigAd> ad = new();
}

public sealed class AppConfigAd
{
    public int campaign_id;
    public int ad_id;
    public int ad_network_id;
    public int fill_rate;
    public int priority;
    public bool enabled;
    public string key = string.Empty;
    public string key_no_comp = string.Empty;
    public string type = string.Empty;
}

public sealed class AppConfigAdNetwork
{
    public int ad_network_id;
    public string keyword = string.Empty;
    public string title = string.Empty;
    /// <summary>
    /// Unlike the other nested objects this one starts as null, so code that reads a network's keys
    /// or its enabled flag must check for null first.
    /// </summary>
    public AppConfigAdNetworkSettings? settings;
}

public sealed class AppConfigAdNetworkSettings
{
    public bool enabled;
    public string key1 = string.Empty;
    public string key2 = string.Empty;
    public string key3 = string.Empty;
    public string key1_no_comp = string.Empty;
    public string key2_no_comp = string.Empty;
    public string key3_no_comp = string.Empty;
    public int test_mode;
    public bool allow_no_comp;
}

public sealed class AppConfigAdPriorities
{
    public string type = string.Empty;
    public int campaign_id;
    public string campaign_title = string.Empty;
    public int campaign_priority;
    public List<int> ad_networks = new();
}

/// <summary>
/// Groups the tests with one enabled_countries string for the whole set; each test carries its
/// percentage and its own list of variants.
/// </summary>
public sealed class AppConfigABTests
{
    public string enabled_countries = string.Empty;
    public List<AppConfigABTest> tests = new();
}

public sealed class AppConfigABTest
{
    public int test_id;
    public double percentage;
    public List<AppConfigABTestVariant> variants = new();
}

public sealed class AppConfigABTestVariant
{
    public int variant_id;
    public string parameters = string.Empty;
}

