using System.Numerics;

namespace Varnicle.Game.World;

/// <summary>
/// The proximity meter: green while the player stands near a spot that still hides one of the
/// first two school items (under 7 units), or, inside the principal's office, near the office item
/// (under 3 units); red otherwise.
/// </summary>
public sealed class PlayerObjectDistance : Component
{
    public const string GreenText = "Green";
    public const string RedText = "Red";
    public const float SchoolRange = 7f;
    public const float OfficeRange = 3f;

    internal SceneObject? place1;
    internal SceneObject? place2;
    internal SceneObject? place3;
    [Wired] private Text? proximityText;
    [Wired] private Sprite? redSprite;
    [Wired] private Sprite? greenSprite;
    [Wired] private Image? proximityMeter;
    internal bool entered;
    public bool enteredOffice;

    private ItemsInAreas? itemsInAreas;

    /// <summary>The builder's wiring step: the meter's label and picture on the main panel, and its green and red pictures.</summary>
    public void Wire(Text? proximityText, Image? proximityMeter, Sprite greenSprite, Sprite redSprite)
    {
        this.proximityText = proximityText;
        this.proximityMeter = proximityMeter;
        this.greenSprite = greenSprite;
        this.redSprite = redSprite;
    }

    protected override void Start() => itemsInAreas = GetComponent<ItemsInAreas>();

    protected override void Update()
    {
        if (itemsInAreas is not { loaded: true })
        {
            return;
        }

        if (!entered)
        {
            var places = itemsInAreas.schoolPlaces;
            place1 = places.Count > 0 ? places[0] : null;
            place2 = places.Count > 1 ? places[1] : null;
            entered = true;
        }

        var me = GameObject.Position2D;
        bool green = Near(me, place1, SchoolRange, itemsInAreas.placeSchoolItems) || Near(me, place2, SchoolRange, itemsInAreas.placeSchoolItems);
        if (enteredOffice)
        {
            foreach (var (spot, item) in itemsInAreas.placePrincipalItems)
            {
                if (item.Length > 0)
                {
                    place3 = spot;
                }
            }

            if (place3 is not null)
            {
                green = Near(me, place3, OfficeRange, itemsInAreas.placePrincipalItems);
            }
        }

        Show(green);
    }

    private static bool Near(Vector2 me, SceneObject? spot, float range, OrderedDictionary<SceneObject, string> map) =>
        spot is not null && Vector2.Distance(me, spot.Position2D) < range && map.GetValueOrDefault(spot, "").Length > 0;

    private void Show(bool green)
    {
        if (proximityText is not null)
        {
            proximityText.Content = green ? GreenText : RedText;
        }

        proximityMeter?.Sprite = green ? greenSprite : redSprite;
    }
}
