namespace Glimmerpop.Online;

/// <summary>The answer of "signup".</summary>
public sealed class SignupResponseSuccess
{
    public UserResponse? result;
}
