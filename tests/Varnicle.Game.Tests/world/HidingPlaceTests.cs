/*
 * Checks where items are hidden in the school and the office, and what a search takes out. Most
 * rules are tested in a small scene built by Spots, where scripted random draws fix the shuffle
 * and later placements. The remaining tests use the whole school, with key presses, the search
 * prompt and the player's lines. In both, ItemsInAreas keeps a map from place to item name, in
 * which an empty name marks a place with nothing in it.
 */
using System.Numerics;

namespace Varnicle.Game.Tests.World;

public sealed class HidingPlaceTests
{
    /// <summary>A scene with some school and office spots, the hiding places and a backpack.</summary>
    private static (HeadlessHost Host, ItemsInAreas Items, BackpackManager Backpack) Spots(int school, int office, string[] items, params int[] random)
    {
        // A test that gives no draws gets a script with a single 0. The number and order of given
        // draws must follow the code's calls: the school shuffle, the office shuffle, then
        // placements.
        var host = new HeadlessHost(random: new ScriptedRandom(random.Length == 0 ? [0] : random));
        ItemsInAreas? hiding = null;
        BackpackManager? backpack = null;
        host.Load("Spots", s =>
        {
            for (int i = 0; i < school; i++)
            {
                // The places are not passed to Wire; ItemsInAreas knows them, and their area, by
                // this tag.
                s.CreateObject("School" + i).Tag = ItemsInAreas.SchoolTag;
            }

            for (int i = 0; i < office; i++)
            {
                s.CreateObject("Office" + i).Tag = ItemsInAreas.OfficeTag;
            }

            backpack = s.CreateObject("Backpack").AddComponent<BackpackManager>();
            foreach (var (name, _) in SchoolScene.Catalogue)
            {
                backpack.items.Add(new Item { name = name });
            }

            hiding = s.CreateObject("Player").AddComponent<ItemsInAreas>();
            // The order of the items matters: the first goes to the first place after the shuffle,
            // the second to the second.
            hiding.Wire(backpack, [.. items.Select(n => new Item { name = n })]);
        });
        // One step lets the components start, so the places are shuffled and filled before a test
        // reads them.
        host.Step();
        return (host, hiding!, backpack!);
    }

    [Fact]
    public void Five_spots_and_two_items_hide_each_item_once_in_shuffled_order()
    {
        // The shuffle draws j from i..4 for each i: 2, 3, 4, 3, 4 turns 0 1 2 3 4 into 2 3 4 1 0.
        var (host, items, _) = Spots(5, 0, ["key", "usb"], 2, 3, 4, 3, 4);
        // Swapping place i with j: 0 with 2 gives 2 1 0 3 4, 1 with 3 gives 2 3 0 1 4, 2 with 4
        // gives 2 3 4 1 0, and the last two draws swap a place with itself.
        Assert.Equal(["School2", "School3", "School4", "School1", "School0"], items.schoolPlaces.Select(p => p.Name));
        Assert.Equal(["key", "usb", "", "", ""], items.placeSchoolItems.Values);
        Assert.Equal(items.schoolPlaces, items.placeSchoolItems.Keys);
        Assert.True(items.loaded);
        Assert.Contains(host.Log.Lines, l => l.Contains("School2 item: key", StringComparison.Ordinal));
    }

    [Fact]
    public void With_two_spots_and_three_items_the_third_item_is_hidden_nowhere()
    {
        var (_, items, _) = Spots(2, 0, ["key", "usb", "phone"]);
        Assert.Equal(["key", "usb"], items.placeSchoolItems.Values);
    }

    [Fact]
    public void A_search_takes_the_item_into_the_backpack_and_a_second_search_there_finds_nothing()
    {
        var (host, items, backpack) = Spots(3, 0, ["key", "usb"]);
        var spot = host.Get("School0");
        Assert.Equal("key", items.SearchForItem(spot));
        Assert.True(backpack.isBackpackItems["key"]);
        Assert.Equal("", items.placeSchoolItems[spot]);
        // One find makes the sum 2 because the backpack already carried one item at the start.
        Assert.Equal(2, backpack.SumItems);

        Assert.Equal("", items.SearchForItem(spot));
        Assert.Equal(2, backpack.SumItems);
        // Two items for three places leave the last one empty, so even a first search there finds
        // nothing.
        Assert.Equal("", items.SearchForItem(host.Get("School2")));
    }

    [Fact]
    public void The_office_receives_one_item_at_a_free_spot_and_loses_it_when_emptied()
    {
        // Draws: the shuffle of three school spots and of three office spots, then spot draws.
        var (host, items, _) = Spots(3, 3, ["key"], 0, 1, 2, 0, 1, 2, 1, 1, 0);
        // The three places are in the map from the start with empty names, so the answer depends
        // on the names, not on the map having entries.
        Assert.False(items.IsItemPrincipalArea());
        Assert.Equal(["", "", ""], items.placePrincipalItems.Values);

        items.SetItemPrincipalArea("phone");
        Assert.Equal("phone", items.placePrincipalItems[host.Get("Office1")]);
        Assert.True(items.IsItemPrincipalArea());

        // The second placement draws the taken spot again, then a free one.
        items.SetItemPrincipalArea("grades");
        // The draws left are 1 and 0: Office1 already holds the phone, so the draw is repeated and
        // gives Office0.
        Assert.Equal("grades", items.placePrincipalItems[host.Get("Office0")]);

        Assert.Equal("grades", items.SearchForItem(host.Get("Office0")));
        // The search took only the grades; the phone is still at Office1 for this call to clear.
        // The places stay in the map, so the count remains 3.
        items.RemoveItemsPrincipalArea();
        Assert.False(items.IsItemPrincipalArea());
        Assert.Equal(3, items.placePrincipalItems.Count);
    }

    [Fact]
    public void A_placement_with_every_spot_taken_places_nothing_and_says_so()
    {
        // Draws: the two shuffles keep their order, then each spot draw picks the second spot.
        var (host, items, _) = Spots(2, 1, ["key"], 0, 1, 0, 1);
        items.SetItemPrincipalArea("phone");
        // The only office place holds the phone, so this call must end without placing anything
        // instead of drawing for ever.
        items.SetItemPrincipalArea("grades");
        Assert.Equal(["phone"], items.placePrincipalItems.Values);
        Assert.Contains(host.Log.Lines, l => l.Contains("No free hiding place for \"grades\"", StringComparison.Ordinal));

        // The key is at the first school place and the second is free, so the usb fits. The phone
        // after it finds both taken.
        items.SetItemSchoolArea("usb");
        Assert.Equal(["key", "usb"], items.placeSchoolItems.Values);
        items.SetItemSchoolArea("phone");
        Assert.Equal(["key", "usb"], items.placeSchoolItems.Values);
    }

    [Fact]
    public void Searching_in_the_school_with_E_finds_the_key_says_so_and_then_finds_nothing()
    {
        var rig = SchoolRig.Start();
        rig.UsePlay();
        var spot = rig.Items.schoolPlaces[0];
        Assert.Equal("key", rig.Items.placeSchoolItems[spot]);
        rig.StandAt(spot);
        Assert.True(rig.Interaction.SearchPrompt!.ActiveSelf);

        // Holding E searches once: the prompt hides, so the held key does not search again.
        rig.Host.Hold(Key.E);
        // Several frames pass with E held down, so a search repeated on each frame would replace
        // the found line with the one for an empty place.
        rig.Host.Step(3);
        rig.Host.ReleaseAllKeys();
        Assert.Equal("You've found the key!", rig.PlayerLine());
        Assert.False(rig.Interaction.SearchPrompt.ActiveSelf);
        Assert.True(rig.Movement.pausePlayer);
        Assert.Equal("1", rig.Host.TextOf("MainCanvas/Backpack/Count"));

        // The player may move again after about two seconds, while the line lasts for its reading
        // time. The next step takes off 2 and so ends just after that time.
        rig.Host.StepSeconds(2.1);
        Assert.False(rig.Movement.pausePlayer);
        rig.Host.StepSeconds(ChatBubble.LineTimeOf("You've found the key!", GameSettings.Of(rig.Host.Services)) - 2);
        Assert.Equal("", rig.PlayerLine());

        // Out of the zone and back in: the prompt shows again, and B searches the emptied spot.
        rig.PlaceAt(spot.Position2D - new Vector2(0, 2.5f));
        rig.StandAt(spot);
        rig.Host.Press(Key.B);
        Assert.Equal(PlayerInteraction.NothingHereLine, rig.PlayerLine());
        Assert.Equal("1", rig.Host.TextOf("MainCanvas/Backpack/Count"));
    }

    [Fact]
    public void B_away_from_any_hiding_place_searches_nothing()
    {
        var rig = SchoolRig.Start();
        rig.UsePlay();
        rig.Host.Press(Key.B);
        rig.Host.Press(Key.E);
        Assert.Equal("", rig.PlayerLine());
        Assert.False(rig.Movement.pausePlayer);
    }

    [Fact]
    public void Every_hiding_place_of_the_school_is_reached_from_below_and_shows_the_prompt()
    {
        var rig = SchoolRig.Start();
        foreach (var spot in rig.Items.schoolPlaces.Concat(rig.Items.principalPlaces))
        {
            // Going back to a neutral point makes the prompt disappear before each place, so one
            // left over from the place before cannot pass the check.
            rig.PlaceAt(new Vector2(0.5f, 0.5f));
            Assert.False(rig.Interaction.SearchPrompt!.ActiveSelf);
            rig.StandAt(spot);
            Assert.True(rig.Interaction.SearchPrompt.ActiveSelf, spot.Name);
        }
    }
}
