/*
 * Sets up the assembler line in two phases. While the models are built, the two Add methods put
 * the trigger volumes and the ItemProducer on them. Once tiles and turrets exist, WireUpgrader
 * runs first and its result goes into WireProducer, which links producer and upgrader to each
 * other and connects the belts, extensions, turret, dial and feed. The remaining methods build the
 * anchors, canvases, rings and labels these steps use.
 */
using Trazul.Engine;
using Trazul.Engine.Physics;
using Trazul.Engine.Rendering;
using Trazul.Engine.UI;

namespace KelvoEngine;

/// <summary>
/// The assembler line's behaviour on its models: the producer with its collection box, belt entries, dial,
/// extensions and the turret its full conveyor loads; the feed in front of the hoppers; the upgrade pad with its
/// level read-out and progress ring.
/// </summary>
public static class ProducerStation
{
    public const string LOG_TAG = "[ProducerStation] ";

    /// <summary>
    /// The assembler cell's own components, added as its models are built: the producer, the volume that sees the
    /// ammunition waiting on the belt and the feed's volume in front of the hoppers.
    /// </summary>
    public static void AddAssemblerComponents(Transform unlocked)
    {
        var producer = unlocked.Find("Producer");
        var detect = producer != null ? producer.Find("AmmoDetection") : null;
        var feed = unlocked.Find("Feed");
        // Checked together before anything is added, so an incomplete model gets no components
        // rather than half of them.
        if (producer == null || detect == null || feed == null)
        {
            Debug.LogError(LOG_TAG + "AddAssemblerComponents: the assembler model has no Producer, AmmoDetection or Feed");
            return;
        }
        producer.gameObject.AddComponent<ItemProducer>();
        // The producer stands at y 3 and is turned 180 degrees, so its local -z points north.
        // Centre z -21 with depth 38 therefore covers z 2 to 40 on the tile, and y -1 to 7: the
        // chute and the output belt beyond it.
        IslandShapes.TriggerBox(detect.gameObject, new Vector3(0f, 0f, -21f), new Vector3(38f, 8f, 38f), TileContents.STATIONS_LAYER);
        // Feed stands at z -1, so the volume covers z -8 to -4 on the tile, the ground under the
        // hoppers and just south of them.
        IslandShapes.TriggerBox(feed.gameObject, new Vector3(0f, 1.5f, -5f), new Vector3(12f, 3f, 4f), TileContents.STATIONS_LAYER);
    }

    /// <summary>The upgrade pad's volume, added as its model is built.</summary>
    public static void AddUpgradePadComponents(Transform unlocked)
    {
        var pad = unlocked.Find("UpgradePad");
        if (pad == null)
        {
            Debug.LogError(LOG_TAG + "AddUpgradePadComponents: the upgrade pad model has no UpgradePad");
            return;
        }
        IslandShapes.TriggerBox(pad.gameObject, new Vector3(0f, 1.5f, 0f), new Vector3(8f, 3f, 6f), TileContents.STATIONS_LAYER);
    }

    /// <summary>
    /// Builds the upgrade pad's behaviour and display. Returns null after logging when the pad is
    /// missing; WireProducer accepts that and leaves the producer without an upgrader.
    /// </summary>
    public static ItemProducerUpgrader? WireUpgrader(IslandBuild b)
    {
        var tile = b.Find(StationTuning.UPGRADE_TILE);
        var pad = tile?.Unlocked.transform.Find("UpgradePad");
        if (pad == null)
        {
            Debug.LogError(LOG_TAG + "WireUpgrader: no UpgradePad on " + StationTuning.UPGRADE_TILE);
            return null;
        }
        var upgrader = pad.gameObject.AddComponent<ItemProducerUpgrader>();
        // Cloned so that the upgrader holds its own arrays, and a change to them cannot alter the
        // shared tuning tables.
        upgrader._cashRequiredForLvl = (int[])StationTuning.UpgradePrices.Clone();
        upgrader._levelToMultiplier = (float[])StationTuning.LevelMultipliers.Clone();
        var circle = pad.Find("Circle");
        upgrader._circle = circle != null ? circle.gameObject : null;
        var gear = pad.Find("Gear");
        // Circle and Gear are optional: without them the pad still works out its wiring, only
        // lacking that reference.
        if (gear != null) upgrader._lvlUpReact = gear.gameObject.AddComponent<ReactBounce>();
        var canvas = WorldCanvas(pad, "UpgradeCanvas", new Vector3(0f, 6f, 0f), new Vector2(220f, 160f));
        upgrader._lvlProgressImg = Ring(canvas, "Progress", 120f, IslandPalette.Gold);
        upgrader._lvlProgressImg.fillAmount = 0f;
        upgrader._levelTxt = Label(canvas, "Level", new Vector2(0f, 0f), 44);
        upgrader._uiPopupNextLevelCashRequiredTxt = Label(canvas, "Owed", new Vector2(0f, -68f), 26);
        var pfx = IslandShapes.Sphere(pad, "LevelUpConfetti", new Vector3(0f, 3f, 0f), 2f, IslandShapes.Mat("Confetti", IslandPalette.Gold));
        // Hidden from the start, so the confetti does not show until something activates it
        // through _lvlUpPFX.
        pfx.SetActive(false);
        upgrader._lvlUpPFX = pfx;
        IslandStations.Hear(pad.gameObject);
        return upgrader;
    }

    /// <summary>
    /// Completes the producer and then the feed that supplies it. Call it after WireUpgrader and
    /// once b.Turrets is filled, as it reads both only here.
    /// </summary>
    public static void WireProducer(IslandBuild b, ItemProducerUpgrader? upgrader)
    {
        var tile = b.Find(StationTuning.ASSEMBLER_TILE);
        var at = tile?.Unlocked.transform;
        var producerObj = at?.Find("Producer");
        if (at == null || producerObj == null)
        {
            Debug.LogError(LOG_TAG + "WireProducer: no Producer on " + StationTuning.ASSEMBLER_TILE);
            return;
        }
        var producer = producerObj.GetComponent<ItemProducer>();
        // Normally AddAssemblerComponents has already added the producer; reusing it avoids a
        // second one on the same object.
        if (producer == null) producer = producerObj.gameObject.AddComponent<ItemProducer>();
        producer._productionTime = StationTuning.PRODUCTION_TIME;
        producer._ejectAngleBias = StationTuning.EJECT_ANGLE_BIAS;
        var detect = producerObj.Find("AmmoDetection");
        producer._ammoDetectionBox = detect != null ? detect.GetComponent<BoxCollider>() : null;
        producer._upgrader = upgrader;
        // The link goes both ways, and only here, because the upgrader was built before the
        // producer was at hand.
        if (upgrader != null) upgrader._assembler = producer;
        producer._leftBeltEntryPoint = Point(producerObj, "ScrapBeltEntry", new Vector3(3f, 3.2f, -7f));
        producer._rightBeltEntryPoint = Point(producerObj, "DynamiteBeltEntry", new Vector3(-3f, 3.2f, -7f));
        var extensions = new List<Tile>();
        foreach (var id in StationTuning.ExtensionTiles)
        {
            var ext = b.Find(id)?.Component;
            if (ext != null) extensions.Add(ext);
            else Debug.LogError(LOG_TAG + "WireProducer: the extension tile " + id + " was not built");
        }
        // Extensions that were not built are logged and left out, so the array holds no nulls but
        // may be shorter than ExtensionTiles; an index into one need not match the other.
        producer._extentions = extensions.ToArray();
        foreach (var t in b.Turrets) if (t.ID == StationTuning.AUTO_LOAD_TURRET_ID) producer._autoLoadTurret = t;
        var dial = at.Find("Dial");
        // The canvas sits 1.3 in front of the dial's centre on the south side, so the sphere does
        // not hide it. The fallback uses the height the model gives the dial, 7.5.
        var canvas = WorldCanvas(at, "DialCanvas", dial != null ? dial.localPosition + new Vector3(0f, 0f, -1.3f) : new Vector3(0f, 7.5f, -1.3f), new Vector2(100f, 100f));
        // Multiplying from the left turns the panel about the tile's vertical axis, after its
        // usual tilt, and not about its own axis.
        canvas.localRotation = Quaternions.Euler(0f, 180f, 0f) * canvas.localRotation;
        producer._progressImg = Ring(canvas, "OrderDial", 90f, IslandPalette.Red);
        producer._progressImg.fillAmount = 0f;
        IslandStations.Hear(producerObj.gameObject);

        var feed = at.Find("Feed");
        // A missing feed is only logged at this point; the producer above stays fully wired.
        if (feed == null) Debug.LogError(LOG_TAG + "WireProducer: no Feed on " + StationTuning.ASSEMBLER_TILE);
        else
        {
            feed.gameObject.AddComponent<ItemRawMaterials>()._producer = producer;
            IslandStations.Hear(feed.gameObject);
        }
    }

    /// <summary>
    /// Makes an anchor at a world position. The position is set after parenting, so the producer's
    /// half turn does not mirror it: x 3 stays 3 instead of becoming -3.
    /// </summary>
    static Transform Point(Transform parent, string name, Vector3 world)
    {
        var p = new GameObject(name);
        p.transform.SetParent(parent, false);
        p.transform.position = world;
        return p.transform;
    }

    /// <summary>
    /// Makes a world-space canvas under the parent, without keeping its old world placement. Size
    /// is in canvas units, scaled by 0.03: 220 x 160 becomes 6.6 x 4.8 units under an unscaled
    /// parent.
    /// </summary>
    internal static RectTransform WorldCanvas(Transform parent, string name, Vector3 local, Vector2 size)
    {
        var canvas = new GameObject(name).AddComponent<Canvas>();
        canvas.renderMode = RenderMode.WorldSpace;
        var rt = (RectTransform)canvas.transform;
        rt.SetParent(parent, false);
        rt.localPosition = local;
        rt.localRotation = IslandTileBuilder.PanelFacing;
        rt.localScale = new Vector3(0.03f);
        rt.sizeDelta = size;
        return rt;
    }

    /// <summary>
    /// Returns a radial image whose fillAmount, from 0 to 1, shows progress. The dark disc is
    /// parented first, so it draws behind and shows wherever the coloured one is not filled.
    /// </summary>
    static Image Ring(RectTransform canvas, string name, float size, Color colour)
    {
        var back = new GameObject(name + "Back").AddComponent<RectTransform>();
        back.SetParent(canvas, false);
        back.sizeDelta = new Vector2(size, size);
        var backImg = back.gameObject.AddComponent<Image>();
        backImg.sprite = SpriteFactory.Get(SpriteFactory.Circle);
        backImg.color = new Color(0f, 0f, 0f, 0.45f);
        var rt = new GameObject(name).AddComponent<RectTransform>();
        rt.SetParent(canvas, false);
        rt.sizeDelta = new Vector2(size, size);
        var img = rt.gameObject.AddComponent<Image>();
        img.sprite = SpriteFactory.Get(SpriteFactory.Circle);
        img.type = Image.Type.Filled;
        img.fillMethod = Image.FillMethod.Radial360;
        img.color = colour;
        img.raycastTarget = false;
        return img;
    }

    /// <summary>
    /// Makes centred white text that starts empty; the caller keeps the reference to fill it. The
    /// offset is from the canvas centre, and the 200 x 50 box is fixed whatever the font size.
    /// </summary>
    internal static Text Label(RectTransform canvas, string name, Vector2 at, int fontSize)
    {
        var rt = new GameObject(name).AddComponent<RectTransform>();
        rt.SetParent(canvas, false);
        rt.anchoredPosition = at;
        rt.sizeDelta = new Vector2(200f, 50f);
        var text = rt.gameObject.AddComponent<Text>();
        text.fontSize = fontSize;
        text.alignment = TextAnchor.MiddleCenter;
        text.color = Color.white;
        text.raycastTarget = false;
        return text;
    }
}
