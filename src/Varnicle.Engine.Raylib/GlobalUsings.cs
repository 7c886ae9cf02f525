// The window backend's namespaces, used by most of its files; its tests link this file too.
global using Varnicle.Engine.Raylib.Audio;
global using Varnicle.Engine.Raylib.Fonts;
global using Varnicle.Engine.Raylib.Input;
global using Varnicle.Engine.Raylib.Rendering;
