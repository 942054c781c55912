namespace Korvit;

/// <summary>Reserved for the common face of sign-in backends.</summary>
#pragma warning disable CA1040 // kept empty on purpose: the place for a future backend contract
public interface IAuth;
#pragma warning restore CA1040
