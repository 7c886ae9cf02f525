// Namespaces that most files of this project use (the game's own come linked from the game).
global using Varnicle.Engine.Testing;
global using Varnicle.Game;
