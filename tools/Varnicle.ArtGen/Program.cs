// Regenerates the game's sprites, sounds and fonts under a content folder:
//   dotnet run --project tools/Varnicle.ArtGen -- src/Varnicle.Game/Content
// --check compares instead of writing (exit code 1 when anything differs);
// --preview <file.png> also writes a 4x contact sheet of all the art.
return Varnicle.ArtGen.Cli.Run(args, Console.Out, Console.Error);
