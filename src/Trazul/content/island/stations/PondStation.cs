using Trazul.Engine;
using Trazul.Engine.Physics;

namespace KelvoEngine;

/// <summary>
/// The pond's behaviour on its model: the school's box and its settings, the crab pot, the birds' references and the perch post's volume.
/// </summary>
public static class PondStation
{
    public const string LOG_TAG = "[PondStation] ";

    /// <summary>The school's box: under the water, from just over the pit's floor up to the surface.</summary>
    public static readonly Vector3 FishBox = new(9f, 1.4f, 9f);

    /// <summary>The box's centre in the fish area's own coordinates (the area stands 1 below the ground).</summary>
    public static readonly Vector3 FishBoxCentre = new(0f, 1.2f, 0f);

    public const int FISH_COUNT = 6;
    public const float FISH_SPEED = 3f;
    public const float FISH_ROTATION_SPEED = 3f;
    public const float FISH_RAYCAST_DISTANCE = 2f;


    /// <summary>Adds the pond's components, as its model is built.</summary>
    public static void AddComponents(Transform unlocked)
    {
        var area = unlocked.Find("FishArea");
        var perch = unlocked.Find("Perch");
        var perchVolume = perch != null ? perch.Find("PerchVolume") : null;
        var cage = unlocked.Find("Cage");
        var heron = unlocked.Find("Heron");
        var sparrow = perch != null ? perch.Find("Sparrow") : null;
        if (area == null || perch == null || perchVolume == null || cage == null || heron == null || sparrow == null)
        {
            Debug.LogError(LOG_TAG + "AddComponents: the pond model lacks its FishArea, Perch, PerchVolume, Cage, Heron or Sparrow");
            return;
        }
        AddSchool(area.gameObject);

        var pot = cage.gameObject.AddComponent<Cage>();
        pot._cageHomeTransform = cage.Find("Lid");
        AddFeet(heron);
        AddFeet(sparrow);
        IslandShapes.TriggerBox(perchVolume.gameObject, new Vector3(0f, 1.5f, 0f), new Vector3(2f, 3f, 2f), TileContents.STATIONS_LAYER);
        perchVolume.gameObject.AddComponent<Perch>();
    }

    static void AddSchool(GameObject area)
    {
        // Added to an inactive object so that every authored value is in place before the area's first hooks run.
        bool wasActive = area.activeSelf;
        area.SetActive(false);
        var box = area.AddComponent<BoxCollider>();
        box.isTrigger = true;
        box.center = FishBoxCentre;
        box.size = FishBox;
        var school = area.AddComponent<FishArea>();
        school._collider = box;
        var kinds = new GameObject?[PondTemplates.Kinds.Length];
        for (int i = 0; i < kinds.Length; i++) kinds[i] = IslandTemplates.Load(PondTemplates.Kinds[i].Name);
        school._prefabs = kinds;
        school._count = FISH_COUNT;
        school._speed = FISH_SPEED;
        school._rotationSpeed = FISH_ROTATION_SPEED;
        school._raycastDistance = FISH_RAYCAST_DISTANCE;
        area.SetActive(wasActive);
    }

    static void AddFeet(Transform bird)
    {
        var refs = bird.gameObject.AddComponent<BirdReferences>();
        refs._feet = bird.Find("Feet");
    }
}
