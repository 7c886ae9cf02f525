// Namespaces that most files of this project use.
global using Varnicle.Engine.Core;
global using Varnicle.Engine.Input;
global using Varnicle.Engine.Physics;
global using Varnicle.Engine.Rendering;
global using Varnicle.Engine.Sequences;
global using Varnicle.Engine.Services;
global using Varnicle.Engine.UI;
global using Varnicle.Engine.Testing;
global using Varnicle.Game;
global using Varnicle.Game.Account;
global using Varnicle.Game.Classmates;
global using Varnicle.Game.Facilities;
global using Varnicle.Game.Missions;
global using Varnicle.Game.Scenes;
global using Varnicle.Game.Scenes.Prefabs;
global using Varnicle.Game.Server;
global using Varnicle.Game.Tasks;
global using Varnicle.Game.World;
// The game's TextWriter (typing speech bubbles), not the file one.
global using TextWriter = Varnicle.Game.Missions.TextWriter;
