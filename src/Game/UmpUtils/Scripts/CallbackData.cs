using DigitRun.Platform;

namespace Quillmoren.Ump;

/// <summary>The outcome of one consent step: the service's form error, or none when it succeeded.</summary>
public sealed record CallbackData(ConsentFormError? FormError);

/// <summary>Answer of a consent step.</summary>
public delegate void OnConsentFormShown(CallbackData data);
