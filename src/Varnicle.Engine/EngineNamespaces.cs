// The engine's namespaces, used by most files of the engine and of every project built on it (linked into them).
global using Varnicle.Engine.Core;
global using Varnicle.Engine.Input;
global using Varnicle.Engine.Physics;
global using Varnicle.Engine.Rendering;
global using Varnicle.Engine.Sequences;
global using Varnicle.Engine.Services;
global using Varnicle.Engine.UI;
