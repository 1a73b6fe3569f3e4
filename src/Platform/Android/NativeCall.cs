namespace Platform.Android;

/// <summary>One call the game made into the Android layer, as the stand-in recorded it.</summary>
/// <param name="ClassName">The native class, such as "qv.utils.KRLibraryAndroidEngyn".</param>
/// <param name="Method">The static method called.</param>
/// <param name="CallbackTag">The tag of a callback call; null for the other methods.</param>
public sealed record NativeCall(string ClassName, string Method, int Action, int? CallbackTag, string? Param, string? Answer);
