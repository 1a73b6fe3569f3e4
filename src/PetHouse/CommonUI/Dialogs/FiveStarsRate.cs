namespace PetHouse.CommonUI.Dialogs;

/// <summary>The rate-us widget's configuration, as the native layer answers it.</summary>
public static class FiveStarsRate
{
    public sealed class RewardModel
    {
        public bool ifButtShow;
        public int buttCloseCountdown;
    }
}
