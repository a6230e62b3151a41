namespace Glimmerpop.Online;

/// <summary>The value of "signup" and "updateUserData": a code and the player's whole record.</summary>
public sealed class UserResponse
{
    public int code;
    public ParseUser? user;
    /// <summary>Sign-up only: the session the server opened for the player.</summary>
    public string? sessionToken;
}
