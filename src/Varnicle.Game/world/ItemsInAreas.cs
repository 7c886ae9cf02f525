namespace Varnicle.Game.World;

/// <summary>
/// Which item lies at which search spot. The school's items are hidden at shuffled "SearchSchool"
/// spots when the scene starts; the principal's office ("SearchOffice" spots) starts empty and gets
/// the classmate's phone or grades for a fetch mission. A search moves the item into the backpack.
/// </summary>
public sealed class ItemsInAreas : Component
{
    public const string SchoolTag = "SearchSchool";
    public const string OfficeTag = "SearchOffice";

    public List<SceneObject> schoolPlaces = [];
    public List<SceneObject> principalPlaces = [];

    /// <summary>The items hidden in the school; the first two are the ones the meter watches.</summary>
    [Wired] private List<Item> schoolItems = [];

    // Insertion-ordered maps: the meter walks the office map in the order the spots were entered.
    public readonly OrderedDictionary<SceneObject, string> placeSchoolItems = [];
    public readonly OrderedDictionary<SceneObject, string> placePrincipalItems = [];

    [Wired] private BackpackManager? backpack;

    /// <summary>False until the school's items are placed.</summary>
    public bool loaded;

    /// <summary>The builder's wiring step: the backpack a search fills, and the school's items to hide, the meter's two first.</summary>
    public void Wire(BackpackManager backpack, IReadOnlyList<Item> schoolItems)
    {
        ArgumentNullException.ThrowIfNull(schoolItems);
        this.backpack = backpack;
        this.schoolItems = [.. schoolItems];
    }

    protected override void Start()
    {
        loaded = false;
        schoolPlaces = Scene.FindAllWithTag(SchoolTag);
        principalPlaces = Scene.FindAllWithTag(OfficeTag);
        Shuffle(schoolPlaces);
        Shuffle(principalPlaces);
        for (int i = 0; i < schoolPlaces.Count; i++)
        {
            var spot = schoolPlaces[i];
            if (i < schoolItems.Count)
            {
                placeSchoolItems[spot] = schoolItems[i].name;
                Services.Log.Info(spot.Path + " item: " + schoolItems[i].name);
            }
            else
            {
                placeSchoolItems[spot] = "";
            }
        }

        loaded = true;
        RemoveItemsPrincipalArea();

        // Whatever a fetch mission left in the office goes with the mission, so the next one starts
        // with an empty office.
        if (GameObject.GetComponent<PlayerInteraction>() is { } interaction)
        {
            interaction.Missions.Ended += end =>
            {
                if (end.Mission is Mission.FetchPhone or Mission.FetchGrades)
                {
                    RemoveItemsPrincipalArea();
                }
            };
        }
    }

    /// <summary>Shuffles in place: each position takes a uniformly drawn element of the rest.</summary>
    public void Shuffle(List<SceneObject> arrayToShuffle)
    {
        int n = arrayToShuffle.Count;
        for (int i = 0; i < n; i++)
        {
            int j = Services.Random.Range(i, n);
            (arrayToShuffle[i], arrayToShuffle[j]) = (arrayToShuffle[j], arrayToShuffle[i]);
        }
    }

    public void SetItemSchoolArea(string item) => PlaceAtFreeSpot(schoolPlaces, placeSchoolItems, item);

    public void SetItemPrincipalArea(string item) => PlaceAtFreeSpot(principalPlaces, placePrincipalItems, item);

    /// <summary>Empties every office spot: an item left behind in the office is gone.</summary>
    public void RemoveItemsPrincipalArea()
    {
        foreach (var spot in principalPlaces)
        {
            placePrincipalItems[spot] = "";
        }
    }

    /// <summary>Whether any office spot still holds an item.</summary>
    public bool IsItemPrincipalArea()
    {
        foreach (var spot in principalPlaces)
        {
            if (placePrincipalItems.TryGetValue(spot, out var item) && item.Length > 0)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>Takes what lies at a spot into the backpack; returns its name, "" for nothing.</summary>
    public string SearchForItem(SceneObject spot)
    {
        var map = spot.Tag == SchoolTag ? placeSchoolItems : placePrincipalItems;
        string found = map.GetValueOrDefault(spot, "");
        if (found.Length > 0)
        {
            backpack?.AddBackpackItem(found);
            map[spot] = "";
        }

        return found;
    }

    /// <summary>The item at a spot of either map, "" for none.</summary>
    public string ItemAt(SceneObject spot) =>
        placeSchoolItems.TryGetValue(spot, out var s) ? s : placePrincipalItems.GetValueOrDefault(spot, "");

    /// <summary>
    /// Stores an item at a uniformly drawn empty spot. With every spot taken nothing is placed and
    /// the fact is logged, rather than drawing for ever.
    /// </summary>
    private void PlaceAtFreeSpot(List<SceneObject> spots, OrderedDictionary<SceneObject, string> map, string item)
    {
        bool anyFree = false;
        foreach (var spot in spots)
        {
            if (map.GetValueOrDefault(spot, "").Length == 0)
            {
                anyFree = true;
                break;
            }
        }

        if (!anyFree)
        {
            Services.Log.Warn($"No free hiding place for \"{item}\": every spot of its kind holds an item, so it is not placed.");
            return;
        }

        while (true)
        {
            var spot = spots[Services.Random.Range(0, spots.Count)];
            if (map.GetValueOrDefault(spot, "").Length == 0)
            {
                map[spot] = item;
                return;
            }
        }
    }
}
