/*
 * Declares signatures for callbacks that hand back results as plain strings, numbers and flags, or
 * nothing where the call itself is the news.
 */
namespace PetHouse.Framework;

public delegate void OnActionCallbackDelegate(int callbackTag, string callbackValue);

public delegate void RewardVideoCallbackDelegate(string getFreeLockKey, int rewarded);

public delegate void OfferwallCallbackDelegate(int credits);

public delegate void ShareResultCallbackDelegate(bool result, string msg);

public delegate void MoreGameButtonClickedCallbackDelegate();

public delegate void MoreGameDialogClickedCallbackDelegate();

public delegate void RateClickedCallbackDelegate();

public delegate void ChartboostParentControlCallbackDelegate();
