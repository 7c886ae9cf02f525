namespace Varnicle.Server.Accounts;

/// <summary>The outcome of checking a password against its stored hash.</summary>
public enum PasswordCheck
{
    Wrong,
    Right,

    /// <summary>Right, but hashed with older settings: store a new hash.</summary>
    RightButRehash,
}
