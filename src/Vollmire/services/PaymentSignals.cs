using Vollmire.Engine.Signals;

namespace Vollmire.Services;

/// <summary>A purchase was granted and reported; the payload is the product id.</summary>
public sealed class PaymentSuccessSignal : Signal<string, PaymentSuccessSignal>;

/// <summary>Declared with the other signals; nothing fires it.</summary>
public sealed class InappSinal : Signal<InappSinal>;
