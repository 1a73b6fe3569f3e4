using Engine.Hosting;

namespace PetHouse.Content.Remote;

/// <summary>The review switches of this run; the stand-in answer hides nothing.</summary>
public static class ReviewSwitches
{
    private static IReviewSwitches? current;

    static ReviewSwitches() => StaticState.Register(static () => current = null);

    public static IReviewSwitches Current
    {
        get => current ??= new NothingHidden();
        set => current = value;
    }

    private sealed class NothingHidden : IReviewSwitches
    {
        public bool DisabledThisInReview(string featureName) => false;
    }
}
