// Namespaces that most files of this project use.
global using Varnicle.Engine.Testing;
