// Namespaces that most files of this project use.
global using Varnicle.Engine.Core;
global using Varnicle.Engine.Input;
global using Varnicle.Engine.Physics;
global using Varnicle.Engine.Rendering;
global using Varnicle.Engine.Sequences;
global using Varnicle.Engine.Services;
global using Varnicle.Engine.UI;
global using Varnicle.Engine.Testing;
global using Varnicle.Game.Missions;
global using Varnicle.Game.Scenes;
global using Varnicle.Game.Scenes.Prefabs;
global using Varnicle.Game.World;
global using TextWriter = Varnicle.Game.Missions.TextWriter;
