namespace Glimmerpop.Online;

/// <summary>The answer of "updateUserData".</summary>
public sealed class UpdateUserResponseSuccess
{
    public UserResponse? result;
}
