// The game's namespaces, used by most of its files; the game's tests and the benchmark link this file too.
global using Varnicle.Game.Account;
global using Varnicle.Game.Classmates;
global using Varnicle.Game.Facilities;
global using Varnicle.Game.Missions;
global using Varnicle.Game.Phone;
global using Varnicle.Game.Scenes;
global using Varnicle.Game.Scenes.Prefabs;
global using Varnicle.Game.Server;
global using Varnicle.Game.Settings;
global using Varnicle.Game.Tasks;
global using Varnicle.Game.World;
// The wire contract shared with the game server: script names, fields, result codes, replies.
global using Varnicle.Protocol;
// The game's TextWriter (typing speech bubbles), not the file one.
global using TextWriter = Varnicle.Game.Missions.TextWriter;
