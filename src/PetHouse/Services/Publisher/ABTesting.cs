using System.Globalization;
using Engine.Hosting;
using Engine.Logging;
using Quoxabee;

namespace PetHouse.Services.Publisher;

/// <summary>
/// Puts a new user, once and for good, into one of the configuration's A/B tests and one of its
/// variants, and keeps the choice in the save store. Only the first run can assign: a user who was
/// not assigned then never is.
/// </summary>
public static class ABTesting
{
    public const int STATE_DISABLED = 0;
    public const int STATE_INITIALIZING = 1;
    public const int STATE_ENABLED = 2;

    public const string KEY_TEST_ID = "ab_test_id";
    public const string KEY_VARIANT_ID = "ab_test_variant_id";
    public const string KEY_VARIANT_PARAMETERS = "ab_test_variant_parameters";

    public static int state;
    public static int test_id;
    public static int variant_id;
    public static string? variant_parameters;

    static ABTesting() => StaticState.Register(static () =>
    {
        state = STATE_DISABLED;
        test_id = 0;
        variant_id = 0;
        variant_parameters = null;
        Draw = static random => random.NextDouble();
    });

    /// <summary>The draw in [0, 1) that picks the test; tests fix it.</summary>
    public static Func<Random, double> Draw { get; set; } = static random => random.NextDouble();

    public static void Init()
    {
        if (SavedData.first_run)
        {
            state = STATE_INITIALIZING;
            return;
        }

        test_id = SavedData.GetInt(KEY_TEST_ID, 0);
        if (test_id != 0)
        {
            state = STATE_ENABLED;
            variant_id = SavedData.GetInt(KEY_VARIANT_ID, 0);
            variant_parameters = SavedData.GetString(KEY_VARIANT_PARAMETERS, null);
        }
        else
        {
            state = STATE_DISABLED;
        }
    }

    public static void Update()
    {
        if (state == STATE_INITIALIZING && AppConfig.state == AppConfig.STATE_LOADED)
        {
            AssignTest();
        }
    }

    // A share too large for a decimal (no real configuration has one) still counts as all of the users.
    private static decimal Share(double percentage) => double.IsNaN(percentage) ? 0m : (decimal)Math.Clamp(percentage, -1e9, 1e9);

    public static void AssignTest()
    {
        AppConfigABTests? tests = AppConfig.settings?.ab_tests;
        if (tests?.tests is not { } list)
        {
            state = STATE_DISABLED;
            return;
        }

        string countries = tests.enabled_countries ?? string.Empty;
        if (countries.Length > 0 && countries != "ALL")
        {
            string country = AppConfig.info?.country ?? string.Empty;
            if (!countries.Split(';').Contains(country, StringComparer.Ordinal))
            {
                state = STATE_DISABLED;
                return;
            }
        }

        var random = new Random();
        double r = Draw(random);
        // The shares add up as written: in doubles 0.1 + 0.2 runs past 0.3 and a draw of 0.3 would land in the second test.
        decimal sum = 0m;
        AppConfigABTest? chosen = null;
        foreach (AppConfigABTest test in list)
        {
            sum += Share(test.percentage);
            if ((double)sum > r)
            {
                chosen = test;
                break;
            }
        }

        if (chosen?.variants is not { Count: > 0 } variants)
        {
            state = STATE_DISABLED;
            return;
        }

        AppConfigABTestVariant variant = variants[random.Next(variants.Count)];
        test_id = chosen.test_id;
        variant_id = variant.variant_id;
        variant_parameters = variant.parameters;
        _ = SavedData.HasKey(KEY_TEST_ID);
        SavedData.SetInt(KEY_TEST_ID, test_id);
        SavedData.SetInt(KEY_VARIANT_ID, variant_id);
        SavedData.SetString(KEY_VARIANT_PARAMETERS, variant_parameters);
        state = STATE_ENABLED;
        Log.Info(string.Create(CultureInfo.InvariantCulture, $"ABTesting selected test: {test_id}, variant: {variant_id}"));
    }
}
