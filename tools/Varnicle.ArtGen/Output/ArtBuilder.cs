/*
 * Runs the whole drawing pass in memory. Each sprite is drawn once to a Canvas, which is encoded
 * into the ContentSet and also kept in GeneratedArt, so the preview shows the same pictures that
 * go into the files. Each family of art takes the same path: draw, add the files, then add one
 * JSON descriptor that covers them. Names become file names, so a name used twice within a folder
 * stops the build when ContentSet.Add rejects the path.
 */
using Varnicle.ArtGen.Art;
using Varnicle.ArtGen.Drawing;
using Varnicle.ArtGen.Formats;
using Varnicle.ArtGen.Sound;

namespace Varnicle.ArtGen.Output;

/// <summary>
/// Draws every sprite and sound and lays them out as files under the content folder. All images
/// sit side by side in sprites/ and are found by file name, which is how the game asks for them.
/// </summary>
public static class ArtBuilder
{
    public static (GeneratedArt Art, ContentSet Files) Build()
    {
        var files = new ContentSet();

        var tiles = TileArt.BuildSheet();
        files.Add("sprites/tiles.png", PngEncoder.Encode(tiles));
        files.Add("sprites/tiles.json", Descriptors.Tiles("tiles.png", tiles.Width, tiles.Height));
        files.Add("sprites/tiles.tsj", Descriptors.TiledTileset("tiles.png", tiles.Width, tiles.Height));

        var characters = new List<(CharacterLook, Canvas)>();
        var sheets = new List<KeyValuePair<string, string>>();
        foreach (var look in CharacterArt.Looks)
        {
            var sheet = CharacterArt.BuildSheet(look);
            characters.Add((look, sheet));
            sheets.Add(new(look.Name, look.Name + ".png"));
            files.Add($"sprites/{look.Name}.png", PngEncoder.Encode(sheet));
        }

        files.Add("sprites/characters.json", Descriptors.Characters(sheets));

        var objects = new List<(ObjectSprite, string, Canvas)>();
        foreach (var sprite in ObjectArt.Objects)
        {
            var image = sprite.Draw();
            // Checked before the image is stored, so a prop of the wrong size ends the build. UI
            // images are not held to this rule.
            CheckMultipleOfEight(sprite.Name, image);
            objects.Add((sprite, $"{sprite.Name}.png", image));
            files.Add($"sprites/{sprite.Name}.png", PngEncoder.Encode(image));
        }

        files.Add("sprites/objects.json", Descriptors.Objects(objects));

        var ui = new List<(UiSprite, string, Canvas)>();
        // The order of the groups is also the order of entries in ui.json and in GeneratedArt.Ui,
        // which the preview follows.
        foreach (var sprite in UiArt.Sprites.Concat(IconArt.Icons).Concat(TaskArt.Sprites).Concat(SchoolArt.Icons).Concat(MenuArt.Sprites).Concat(PhoneArt.Sprites))
        {
            var image = sprite.Draw();
            ui.Add((sprite, $"{sprite.Name}.png", image));
            files.Add($"sprites/{sprite.Name}.png", PngEncoder.Encode(image));
        }

        files.Add("sprites/ui.json", Descriptors.Ui(ui));

        var sounds = new List<(string, string, int)>();
        foreach (var (name, make) in SoundArt.Sounds)
        {
            var samples = make();
            // The sample count is passed on because Descriptors.Sounds works out the playing time
            // from it.
            sounds.Add((name, name + ".wav", samples.Length));
            files.Add($"sounds/{name}.wav", SoundArt.Encode(samples));
        }

        files.Add("sounds/sounds.json", Descriptors.Sounds(sounds));

        var art = new GeneratedArt(
            tiles,
            characters,
            objects.Select(o => (o.Item1, o.Item3)).ToList(),
            ui.Select(u => (u.Item1, u.Item3)).ToList());
        return (art, files);
    }

    /// <summary>
    /// Both sides must divide by 8: 16×24 passes, while 16×20 throws because 20 % 8 leaves 4.
    /// </summary>
    private static void CheckMultipleOfEight(string name, Canvas image)
    {
        if (image.Width % 8 != 0 || image.Height % 8 != 0)
        {
            throw new InvalidOperationException($"Object '{name}' is {image.Width}×{image.Height}; sizes must be multiples of 8.");
        }
    }
}
