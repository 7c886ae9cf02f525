// Namespaces that most files of this project use.
global using Varnicle.Engine.Testing;
global using Varnicle.Engine.Raylib;
global using Varnicle.Engine.Raylib.Tests.Infrastructure;
