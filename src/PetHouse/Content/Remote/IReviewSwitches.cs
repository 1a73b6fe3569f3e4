namespace PetHouse.Content.Remote;

/// <summary>
/// Which features the summary server asks to hide while the app is in store review. The summary
/// fills <see cref="ReviewSwitches.Current"/> once it has loaded; until then nothing is hidden.
/// </summary>
public interface IReviewSwitches
{
    /// <summary>Whether <paramref name="featureName"/> is to be hidden during review.</summary>
    bool DisabledThisInReview(string featureName);
}
