namespace Varnicle.Engine.Raylib.Tests.Infrastructure;

/// <summary>Raylib has one window per process, so the tests that open one run one after another.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class WindowCollection
{
    public const string Name = "Window";
}
