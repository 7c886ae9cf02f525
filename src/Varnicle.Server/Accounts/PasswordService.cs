using Microsoft.AspNetCore.Identity;

namespace Varnicle.Server.Accounts;

/// <summary>
/// Hashes and checks passwords with ASP.NET Core Identity's hasher (PBKDF2 with HMAC-SHA512,
/// salted, 100 000 rounds). Unknown names are checked against a dummy hash so that they take as long as wrong passwords.
/// </summary>
public sealed class PasswordService
{
    private readonly PasswordHasher<PasswordService> hasher = new();
    private readonly string dummyHash;

    public PasswordService()
    {
        dummyHash = hasher.HashPassword(this, Guid.NewGuid().ToString());
    }

    public string Hash(string password) => hasher.HashPassword(this, password);

    public PasswordCheck Check(string? storedHash, string password)
    {
        var result = hasher.VerifyHashedPassword(this, storedHash ?? dummyHash, password);
        if (storedHash is null)
        {
            return PasswordCheck.Wrong;
        }

        return result switch
        {
            PasswordVerificationResult.Success => PasswordCheck.Right,
            PasswordVerificationResult.SuccessRehashNeeded => PasswordCheck.RightButRehash,
            _ => PasswordCheck.Wrong,
        };
    }
}
