// Namespaces that most files of this project use.
global using Varnicle.Engine.Core;
global using Varnicle.Engine.Input;
global using Varnicle.Engine.Physics;
global using Varnicle.Engine.Rendering;
global using Varnicle.Engine.Sequences;
global using Varnicle.Engine.Services;
global using Varnicle.Engine.UI;
global using Varnicle.Engine.Raylib.Audio;
global using Varnicle.Engine.Raylib.Fonts;
global using Varnicle.Engine.Raylib.Input;
global using Varnicle.Engine.Raylib.Rendering;
