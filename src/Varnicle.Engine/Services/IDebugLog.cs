namespace Varnicle.Engine.Services;

/// <summary>Diagnostic lines; they never change play.</summary>
public interface IDebugLog
{
    void Info(string message);

    void Warn(string message);

    void Error(string message);
}
