namespace Varnicle.Server.Hosting;

/// <summary>A setting has a value the server cannot start with.</summary>
public sealed class ServerSettingsException : Exception
{
    public ServerSettingsException()
    {
    }

    public ServerSettingsException(string message)
        : base(message)
    {
    }

    public ServerSettingsException(string message, Exception innerException)
        : base(message, innerException)
    {
    }
}
