// Namespaces that most files of this project use.
global using Varnicle.Engine.Testing;
global using Varnicle.Game;
