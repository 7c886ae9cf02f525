/*
 * Checks when the proximity meter shows green or red as the player is placed at measured distances
 * from hidden items. The Meter helper steps one frame and reads the text and the lamp, so each
 * reading follows the latest change to position, items or office flag. In the school the first two
 * places count, and in the office an item placed there takes over.
 */
using System.Numerics;

namespace Varnicle.Game.Tests.World;

public sealed class ProximityMeterTests
{
    private static string Meter(SchoolRig rig)
    {
        rig.Host.Step();
        string text = rig.Host.TextOf("MainCanvas/ProximityMeter/Text");
        string lamp = rig.Host.Get("MainCanvas/ProximityMeter/Lamp").GetComponent<Image>()!.Sprite!.Texture;
        // Each reading also checks that the lamp agrees with the text, so no test needs to look at
        // the lamp itself.
        Assert.Equal(text == "Green" ? "meter_green" : "meter_red", lamp);
        return text;
    }

    private static SchoolRig Playing()
    {
        var rig = SchoolRig.Start();
        rig.UsePlay();
        return rig;
    }

    [Theory]
    [InlineData(6.9f, "Green")]
    [InlineData(7.0f, "Red")]
    [InlineData(2f, "Green")]
    [InlineData(12f, "Red")]
    public void The_meter_is_green_only_closer_than_seven_units_to_the_first_items_spot(float distance, string shown)
    {
        var rig = Playing();
        var spot = rig.Items.schoolPlaces[0];
        Assert.Equal("key", rig.Items.placeSchoolItems[spot]);
        // With more than 14 units between the two places, a player 7 from the first is more than 7
        // from the second. The second item therefore cannot turn the 7.0 case green.
        Assert.True(Vector2.Distance(spot.Position2D, rig.Items.schoolPlaces[1].Position2D) > 14);
        rig.PlaceAt(spot.Position2D + new Vector2(distance, 0));
        Assert.Equal(shown, Meter(rig));
    }

    [Fact]
    public void The_second_items_spot_counts_too_until_its_item_is_found()
    {
        var rig = Playing();
        var spot = rig.Items.schoolPlaces[1];
        rig.PlaceAt(spot.Position2D + new Vector2(3, 0));
        Assert.Equal("Green", Meter(rig));
        rig.Items.SearchForItem(spot);
        Assert.Equal("Red", Meter(rig));
        // Standing right on the emptied place still gives red: the item counts, not the place.
        rig.PlaceAt(spot.Position2D);
        Assert.Equal("Red", Meter(rig));
    }

    [Fact]
    public void A_third_school_item_never_turns_the_meter_green()
    {
        var rig = Playing();
        var third = rig.Items.schoolPlaces[2];
        // Written straight into the map, as the school starts with items at its first two places
        // only.
        rig.Items.placeSchoolItems[third] = "phone";
        rig.PlaceAt(third.Position2D);
        // The other two places are at least 7 away, so green could come only from the third.
        Assert.True(Vector2.Distance(third.Position2D, rig.Items.schoolPlaces[0].Position2D) >= 7);
        Assert.True(Vector2.Distance(third.Position2D, rig.Items.schoolPlaces[1].Position2D) >= 7);
        Assert.Equal("Red", Meter(rig));
    }

    [Fact]
    public void In_the_office_the_office_item_decides_and_without_one_the_school_state_shows()
    {
        var rig = Playing();
        var school = rig.Items.schoolPlaces[0];

        // In the office with nothing ever placed there, the school state is shown.
        rig.Meter.enteredOffice = true;
        // The flag says office while the player stands in the school: the meter goes by the flag,
        // not by the position.
        rig.PlaceAt(school.Position2D - new Vector2(1, 0));
        Assert.Equal("Green", Meter(rig));

        // With an office item the office state replaces it, though a school item is near.
        rig.Items.SetItemPrincipalArea("phone");
        var office = rig.Items.principalPlaces[0];
        Assert.Equal("phone", rig.Items.placePrincipalItems[office]);
        Assert.Equal("Red", Meter(rig));

        // The office has a shorter reach than the school's seven units: 2.5 is green and 3 is
        // already red.
        rig.PlaceAt(office.Position2D - new Vector2(2.5f, 0));
        Assert.Equal("Green", Meter(rig));
        rig.PlaceAt(office.Position2D - new Vector2(3f, 0));
        Assert.Equal("Red", Meter(rig));
        rig.PlaceAt(office.Position2D - new Vector2(2.5f, 0));
        rig.Items.SearchForItem(office);
        Assert.Equal("Red", Meter(rig));

        // Out of the office the school state is back.
        rig.Meter.enteredOffice = false;
        rig.PlaceAt(school.Position2D - new Vector2(1, 0));
        Assert.Equal("Green", Meter(rig));
    }
}
