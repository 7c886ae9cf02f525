namespace Varnicle.Server.Teacher.Commands;

/// <summary>
/// A new teacher's password: the first line of a file, or typed twice at the terminal without being shown,
/// or one line of piped input. It follows the players' rules: at least 8 characters, and none of the most common passwords.
/// </summary>
public static class PasswordInput
{
    public static async Task<(string? Password, string? Problem)> ReadAsync(string name, string? passwordFile, CommandConsole console)
    {
        ArgumentNullException.ThrowIfNull(console);
        string? password;
        if (passwordFile is not null)
        {
            try
            {
                using var reader = new StreamReader(passwordFile);
                password = await reader.ReadLineAsync().ConfigureAwait(false);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
            {
                return (null, $"The password file \"{passwordFile}\" cannot be read: {e.Message}");
            }

            if (string.IsNullOrEmpty(password))
            {
                return (null, $"The password file \"{passwordFile}\" is empty; its first line is the password.");
            }
        }
        else if (console.ReadHidden is { } readHidden)
        {
            password = readHidden($"Password for {name}: ");
            if (password is not null && readHidden("The same password again: ") != password)
            {
                return (null, "The two passwords differ; nothing was saved.");
            }
        }
        else
        {
            password = await console.Input.ReadLineAsync().ConfigureAwait(false);
        }

        if (string.IsNullOrEmpty(password))
        {
            return (null, "No password was given; nothing was saved.");
        }

        if (password.Length < SignUpRules.MinPasswordLength)
        {
            return (null, $"The password must be at least {SignUpRules.MinPasswordLength} characters long.");
        }

        return WeakPasswords.IsWeak(password) ? (null, ReplyTexts.PasswordTooCommon) : (password, null);
    }
}
