/*
 * Builds a LevelFile from JSON text, walking the document one object at a time. ReadFile loads the
 * text and hands it to Parse, which opens the document and passes its root to ReadLevel; from
 * there a private reader handles each nested object and calls further readers for what that object
 * holds. A reader asks for its fields by name and calls Finish after the last one, except
 * ReadRect, which leaves that to its caller. Node and agent type ids stay plain text here, because
 * LevelFileValidator looks them up once the whole level is known.
 */
using System.Text.Json;
using Bastionfall.Engine.Json;
using static Bastionfall.Content.LevelFiles.LevelValueReaders;
using static Bastionfall.Engine.Json.JsonObjectReader;

namespace Bastionfall.Content.LevelFiles;

/// <summary>
/// Turns level-file JSON into a <see cref="LevelFile"/>: syntax, field types, required fields and
/// unknown fields. What the values mean together is <see cref="LevelFileValidator"/>'s job.
/// </summary>
public static class LevelFileReader
{
    /// <summary>
    /// ReadText needs the whole path to find the file, but Parse gets only its last part, so the
    /// level's fileName is "level1.json" without the folders before it.
    /// </summary>
    public static LevelFile ReadFile(string path) =>
        Parse(LevelFileException.format.ReadText(path), Path.GetFileName(path));

    /// <summary>
    /// The name only labels the text and is not opened. LevelFileLoader runs the validator on the
    /// result; a level taken straight from here has its fields, but its ranges and references are
    /// still unchecked.
    /// </summary>
    public static LevelFile Parse(string json, string fileName)
    {
        // The document is disposed when Parse returns, so the readers have to copy values out of
        // it and must not keep a JsonElement for later.
        using var doc = LevelFileException.format.Parse(json, fileName);
        var level = ReadLevel(LevelFileException.format.Root(doc, fileName));
        level.fileName = fileName;
        return level;
    }

    /// <summary>
    /// A thrown fault ends the reading at once, so a caller gets a completely read level or none.
    /// </summary>
    static LevelFile ReadLevel(JsonObjectReader r)
    {
        var level = new LevelFile();
        // A file without the field counts as version 1. The check stands before the other fields
        // so that a file of another version is refused for its version and not for some field it
        // lacks: 2 gives "this game reads format version 1, not 2."
        level.formatVersion = r.Optional("formatVersion", WholeNumber, LevelFile.k_FormatVersion);
        if (level.formatVersion != LevelFile.k_FormatVersion)
            throw r.Fault(r.PathOf("formatVersion"),
                $"this game reads format version {LevelFile.k_FormatVersion}, not {level.formatVersion}.");
        level.name = r.Required("name", Text);
        level.startingCurrency = r.Required("startingCurrency", WholeNumber);
        level.alwaysGainCurrency = r.Optional("alwaysGainCurrency", Flag, false);
        // Nested objects follow this pattern: p.Object turns the element e into a reader of its
        // own, and the path in at goes along so that faults inside can name their place.
        level.currencyGainer = r.Required("currencyGainer", (p, e, at) => ReadCurrencyGainer(p.Object(e, at)));
        level.intro = r.Optional("intro", (p, e, at) => ReadIntro(p.Object(e, at)), null);
        level.ground = r.Required("ground", (p, e, at) => ReadGround(p.Object(e, at)));
        // List runs the inner lambda on the array's elements, q, x and xat being the same three
        // things for one element. Without the field the level gets an empty list, so code that
        // loops over it needs no null check.
        level.alignments = r.Optional("alignments", (p, e, at) => List(p, e, at, (q, x, xat) => ReadAlignment(q.Object(x, xat))),
            new List<AlignmentData>());
        level.agentTypes = r.Required("agentTypes", (p, e, at) => List(p, e, at, (q, x, xat) => ReadAgentType(q.Object(x, xat))));
        // Required asks only for the field itself. An empty node list is refused later, in
        // CheckNodes.
        level.nodes = r.Required("nodes", (p, e, at) => List(p, e, at, (q, x, xat) => ReadNode(q.Object(x, xat))));
        level.startWavesOnAwake = r.Optional("startWavesOnAwake", Flag, false);
        level.waves = r.Required("waves", (p, e, at) => List(p, e, at, (q, x, xat) => ReadWave(q.Object(x, xat))));
        // Leaving out the whole object gives a fresh PoolManagerData, but once the object is
        // written, ReadPoolManager demands its poolables.
        level.poolManager = r.Optional("poolManager", (p, e, at) => ReadPoolManager(p.Object(e, at)), new PoolManagerData());
        level.camera = r.Required("camera", (p, e, at) => ReadCamera(p.Object(e, at)));
        level.light = r.Optional("light", (p, e, at) => ReadLight(p.Object(e, at)), new LightData());
        level.placementAreas = r.Optional("placementAreas",
            (p, e, at) => List(p, e, at, (q, x, xat) => ReadPlacementArea(q.Object(x, xat))), new List<PlacementAreaData>());
        level.towerLibrary = r.Optional("towerLibrary", TextList, new List<string>());
        level.demoBuild = r.Optional("demoBuild",
            (p, e, at) => List(p, e, at, (q, x, xat) => ReadDemoBuildStep(q.Object(x, xat))), new List<DemoBuildStepData>());
        level.scenery = r.Optional("scenery", (p, e, at) => ReadScenery(p.Object(e, at)), new SceneryData());
        // A new top-level field has to be read above this line, since Finish closes the reading of
        // the object.
        r.Finish();
        return level;
    }

    static SceneryData ReadScenery(JsonObjectReader r)
    {
        // These fallbacks apply only when the file has a scenery object. A level without one gets
        // a new SceneryData with that class's own initial values, so a default changed here has to
        // be changed there too.
        var s = new SceneryData
        {
            generate = r.Optional("generate", Flag, true),
            density = r.Optional("density", Number, 1f),
            water = r.Optional("water", (p, e, at) => List(p, e, at, (q, x, xat) => ReadPlainRect(q.Object(x, xat))), new List<RectData>()),
            forbid = r.Optional("forbid", (p, e, at) => List(p, e, at, (q, x, xat) => ReadPlainRect(q.Object(x, xat))), new List<RectData>()),
            items = r.Optional("items", (p, e, at) => List(p, e, at, (q, x, xat) => ReadSceneryItem(q.Object(x, xat))),
                new List<SceneryItemData>()),
        };
        r.Finish();
        return s;
    }

    /// <summary>
    /// Used for water and forbid, whose rectangles have no colour; ground rectangles go through
    /// ReadGroundRectangle instead.
    /// </summary>
    static RectData ReadPlainRect(JsonObjectReader r)
    {
        var rect = new RectData();
        ReadRect(r, rect);
        r.Finish();
        return rect;
    }

    /// <summary>
    /// Pairs the file's spelling with the enum value. A new kind of scenery needs its pair here
    /// before a file can name it.
    /// </summary>
    static readonly Func<JsonObjectReader, JsonElement, string, SceneryKind> s_SceneryKind =
        Choice(("tree", SceneryKind.Tree), ("rock", SceneryKind.Rock), ("bush", SceneryKind.Bush));

    static SceneryItemData ReadSceneryItem(JsonObjectReader r)
    {
        var item = new SceneryItemData
        {
            kind = r.Required("kind", s_SceneryKind),
            position = r.Required("position", GroundPoint),
            scale = r.Optional("scale", Number, 1f),
        };
        r.Finish();
        return item;
    }

    /// <summary>
    /// Required even when alwaysGainCurrency is false, because ReadLevel asks for this object
    /// without looking at that flag.
    /// </summary>
    static CurrencyGainerData ReadCurrencyGainer(JsonObjectReader r)
    {
        var g = new CurrencyGainerData
        {
            constantCurrencyAddition = r.Required("constantCurrencyAddition", WholeNumber),
            constantCurrencyGainRate = r.Required("constantCurrencyGainRate", Number),
        };
        r.Finish();
        return g;
    }

    static IntroData ReadIntro(JsonObjectReader r)
    {
        // An empty intro object still makes an intro, with the default time; only a missing one
        // leaves the level's intro null.
        var intro = new IntroData { time = r.Optional("time", Number, IntroData.k_DefaultTime) };
        r.Finish();
        return intro;
    }

    static GroundData ReadGround(JsonObjectReader r)
    {
        // Both shape lists may be left out, since ground can be made of either kind. That at least
        // one shape exists is checked in CheckGround.
        var g = new GroundData
        {
            height = r.Optional("height", Number, 0f),
            cellSize = r.Optional("cellSize", Number, GroundData.k_DefaultCellSize),
            color = r.Optional("color", Colour, GroundData.k_DefaultColor),
            rectangles = r.Optional("rectangles", (p, e, at) => List(p, e, at, (q, x, xat) => ReadGroundRectangle(q.Object(x, xat))),
                new List<GroundRectangleData>()),
            polygons = r.Optional("polygons", (p, e, at) => List(p, e, at, (q, x, xat) => ReadGroundPolygon(q.Object(x, xat))),
                new List<GroundPolygonData>()),
        };
        r.Finish();
        return g;
    }

    static GroundRectangleData ReadGroundRectangle(JsonObjectReader r)
    {
        var rect = new GroundRectangleData();
        ReadRect(r, rect);
        // Null records that the file gave this rectangle no colour of its own; the ground's
        // default colour is not filled in here.
        rect.color = r.Optional("color", OptionalColour, null);
        r.Finish();
        return rect;
    }

    /// <summary>
    /// Fills a rectangle made by the caller, so the same four fields serve RectData and
    /// GroundRectangleData. It must not call Finish, because ReadGroundRectangle still has a colour
    /// to read from the same object. Width and depth are taken as they come, without a range check.
    /// </summary>
    static void ReadRect(JsonObjectReader r, RectData rect)
    {
        rect.x = r.Required("x", Number);
        rect.z = r.Required("z", Number);
        rect.width = r.Required("width", Number);
        rect.depth = r.Required("depth", Number);
    }

    static GroundPolygonData ReadGroundPolygon(JsonObjectReader r)
    {
        // The order of the points matters: each one is joined to the next and the last to the
        // first, and CheckOutline judges the edges made that way.
        var poly = new GroundPolygonData
        {
            points = r.Required("points", GroundPoints),
            color = r.Optional("color", OptionalColour, null),
        };
        r.Finish();
        return poly;
    }

    static AlignmentData ReadAlignment(JsonObjectReader r)
    {
        var a = new AlignmentData
        {
            id = r.Required("id", Text),
            opponents = r.Optional("opponents", TextList, new List<string>()),
        };
        r.Finish();
        return a;
    }

    static AgentTypeData ReadAgentType(JsonObjectReader r)
    {
        // The optional numbers fall back to null and not to 0, so later code can tell "not given"
        // from a zero: a lootDropped of 0 stays 0, a missing one is null.
        var a = new AgentTypeData
        {
            id = r.Required("id", Text),
            agentName = r.Required("agentName", Text),
            agentDescription = r.Optional("agentDescription", Text, ""),
            template = r.Required("template", Text),
            maxHealth = r.Required("maxHealth", Number),
            startingHealth = r.Optional("startingHealth", OptionalNumber, null),
            speed = r.Required("speed", Number),
            acceleration = r.Optional("acceleration", OptionalNumber, null),
            angularSpeed = r.Optional("angularSpeed", OptionalNumber, null),
            stoppingDistance = r.Optional("stoppingDistance", OptionalNumber, null),
            alignment = r.Optional("alignment", Text, null),
            lootDropped = r.Optional("lootDropped", OptionalWholeNumber, null),
            damage = r.Optional("damage", OptionalNumber, null),
            homeBaseAttackChargeTime = r.Optional("homeBaseAttackChargeTime", OptionalNumber, null),
        };
        r.Finish();
        return a;
    }

    static NodeData ReadNode(JsonObjectReader r)
    {
        // Vector3 on its own names the imported value reader here, which is why the zero rotation
        // is written with its full namespace. A null selector marks an end node, a null homeBase a
        // node without a keep, and a weight left out counts as 1 when a random selector sums its
        // links.
        var n = new NodeData
        {
            id = r.Required("id", Text),
            position = r.Required("position", Vector3),
            rotation = r.Optional("rotation", Vector3, System.Numerics.Vector3.Zero),
            volume = r.Optional("volume", (p, e, at) => ReadVolume(p.Object(e, at)), new VolumeData()),
            area = r.Optional("area", GroundPoints, null),
            weight = r.Optional("weight", WholeNumber, 1),
            selector = r.Optional("selector", (p, e, at) => ReadSelector(p.Object(e, at)), null),
            homeBase = r.Optional("homeBase", (p, e, at) => ReadHomeBase(p.Object(e, at)), null),
        };
        r.Finish();
        return n;
    }

    static readonly Func<JsonObjectReader, JsonElement, string, VolumeShape> s_VolumeShape =
        Choice(("box", VolumeShape.Box), ("sphere", VolumeShape.Sphere));

    /// <summary>
    /// The shape is read first because it decides which measure may follow; without one the volume
    /// is a box. For example, a sphere with "size": [1, 1, 1] is refused at the path of size, even
    /// if it has a radius as well.
    /// </summary>
    static VolumeData ReadVolume(JsonObjectReader r)
    {
        var v = new VolumeData
        {
            shape = r.Optional("shape", s_VolumeShape, VolumeShape.Box),
            center = r.Optional("center", Vector3, VolumeData.k_DefaultCenter),
        };
        // Each shape has its own measure; the other one would be silently ignored, so it is refused.
        if (v.shape == VolumeShape.Box)
        {
            v.size = r.Optional("size", Vector3, VolumeData.k_DefaultSize);
            if (r.Has("radius"))
                throw r.Fault(r.PathOf("radius"), "a box volume has a size, not a radius.");
        }
        else
        {
            v.radius = r.Optional("radius", Number, VolumeData.k_DefaultRadius);
            if (r.Has("size"))
                throw r.Fault(r.PathOf("size"), "a sphere volume has a radius, not a size.");
        }
        r.Finish();
        return v;
    }

    static readonly Func<JsonObjectReader, JsonElement, string, SelectorType> s_SelectorType =
        Choice(("fixed", SelectorType.Fixed), ("random", SelectorType.Random));

    /// <summary>
    /// The links are kept as ids in file order and are not looked up here, so a node may link to
    /// one that comes later in the file. An id listed twice stays twice.
    /// </summary>
    static SelectorData ReadSelector(JsonObjectReader r)
    {
        var s = new SelectorData
        {
            type = r.Required("type", s_SelectorType),
            linkedNodes = r.Required("linkedNodes", TextList),
        };
        r.Finish();
        return s;
    }

    static HomeBaseData ReadHomeBase(JsonObjectReader r)
    {
        // A missing startingHealth stays null, and the validator then skips its comparison with
        // maxHealth.
        var b = new HomeBaseData
        {
            maxHealth = r.Required("maxHealth", Number),
            startingHealth = r.Optional("startingHealth", OptionalNumber, null),
            alignment = r.Optional("alignment", Text, null),
        };
        r.Finish();
        return b;
    }

    static readonly Func<JsonObjectReader, JsonElement, string, WaveType> s_WaveType =
        Choice(("plain", WaveType.Plain), ("timed", WaveType.Timed));

    static WaveData ReadWave(JsonObjectReader r)
    {
        // The type settles whether timeToNextWave is allowed. A wave that gives the time but no
        // type counts as plain and is refused, so a timed wave has to say "timed"; it may then
        // leave the time out and get the default.
        var w = new WaveData { type = r.Optional("type", s_WaveType, WaveType.Plain) };
        if (w.type == WaveType.Timed)
            w.timeToNextWave = r.Optional("timeToNextWave", Number, WaveData.k_DefaultTimeToNextWave);
        else if (r.Has("timeToNextWave"))
            throw r.Fault(r.PathOf("timeToNextWave"), "only a timed wave has a time to the next wave; this wave is plain.");
        w.spawnInstructions = r.Required("spawnInstructions",
            (p, e, at) => List(p, e, at, (q, x, xat) => ReadSpawnInstruction(q.Object(x, xat))));
        r.Finish();
        return w;
    }

    static SpawnInstructionData ReadSpawnInstruction(JsonObjectReader r)
    {
        // Both ids are required but only read as text; CheckWaves looks them up and also makes
        // sure the starting node leads to an end node.
        var s = new SpawnInstructionData
        {
            agentType = r.Required("agentType", Text),
            delayToSpawn = r.Required("delayToSpawn", Number),
            startingNode = r.Required("startingNode", Text),
        };
        r.Finish();
        return s;
    }

    static PoolManagerData ReadPoolManager(JsonObjectReader r)
    {
        var pm = new PoolManagerData
        {
            poolables = r.Required("poolables", (p, e, at) => List(p, e, at, (q, x, xat) => ReadPoolable(q.Object(x, xat)))),
        };
        r.Finish();
        return pm;
    }

    /// <summary>
    /// Only the capacity has a fallback; the agent type is an id and is kept as text.
    /// </summary>
    static PoolableData ReadPoolable(JsonObjectReader r)
    {
        var p = new PoolableData
        {
            agentType = r.Required("agentType", Text),
            initialPoolCapacity = r.Optional("initialPoolCapacity", WholeNumber, PoolableData.k_DefaultInitialPoolCapacity),
        };
        r.Finish();
        return p;
    }

    /// <summary>
    /// The three spellings a file may use; a wave, volume or selector has its own table of the same
    /// kind.
    /// </summary>
    static readonly Func<JsonObjectReader, JsonElement, string, CameraStartZoom> s_StartZoom =
        Choice(("noChange", CameraStartZoom.NoChange), ("furthestZoom", CameraStartZoom.FurthestZoom),
            ("nearestZoom", CameraStartZoom.NearestZoom));

    static CameraData ReadCamera(JsonObjectReader r)
    {
        // Never returned: this untouched instance only supplies the fallbacks below, so the
        // camera's defaults are kept in CameraData alone and a change there reaches this reader.
        var d = new CameraData();
        var c = new CameraData
        {
            position = r.Required("position", Vector3),
            lookAt = r.Required("lookAt", Vector3),
            fieldOfView = r.Optional("fieldOfView", Number, d.fieldOfView),
            mapSize = r.Required("mapSize", (p, e, at) =>
            {
                // The same steps as ReadPlainRect, written out: the rectangle is a nested object
                // and needs its own Finish besides the camera's.
                var q = p.Object(e, at);
                var rect = new RectData();
                ReadRect(q, rect);
                q.Finish();
                return rect;
            }),
            nearestZoom = r.Optional("nearestZoom", Number, d.nearestZoom),
            furthestZoom = r.Optional("furthestZoom", Number, d.furthestZoom),
            maxZoom = r.Optional("maxZoom", Number, d.maxZoom),
            zoomLogFactor = r.Optional("zoomLogFactor", Number, d.zoomLogFactor),
            zoomRecoverSpeed = r.Optional("zoomRecoverSpeed", Number, d.zoomRecoverSpeed),
            floorY = r.Optional("floorY", Number, d.floorY),
            springyZoom = r.Optional("springyZoom", Flag, d.springyZoom),
            lookDampFactor = r.Optional("lookDampFactor", Number, d.lookDampFactor),
            movementDampFactor = r.Optional("movementDampFactor", Number, d.movementDampFactor),
            zoomedCamAngle = r.Optional("zoomedCamAngle", OptionalVector3, null),
            startZoomMode = r.Optional("startZoomMode", s_StartZoom, d.startZoomMode),
            initialLookAt = r.Optional("initialLookAt", OptionalVector3, null),
        };
        r.Finish();
        return c;
    }

    static LightData ReadLight(JsonObjectReader r)
    {
        // As in ReadCamera, a fresh instance lends its values as fallbacks. A light object with
        // one field and a level with no light at all therefore share the same defaults.
        var d = new LightData();
        var l = new LightData
        {
            rotation = r.Optional("rotation", Vector3, d.rotation),
            color = r.Optional("color", Colour, d.color),
            intensity = r.Optional("intensity", Number, d.intensity),
            ambient = r.Optional("ambient", Number, d.ambient),
        };
        r.Finish();
        return l;
    }

    static readonly Func<JsonObjectReader, JsonElement, string, PlacementAreaType> s_PlacementType =
        Choice(("grid", PlacementAreaType.Grid), ("single", PlacementAreaType.Single));

    static PlacementAreaData ReadPlacementArea(JsonObjectReader r)
    {
        var a = new PlacementAreaData
        {
            id = r.Required("id", Text),
            type = r.Required("type", s_PlacementType),
            position = r.Required("position", Vector3),
            rotation = r.Optional("rotation", Vector3, System.Numerics.Vector3.Zero),
        };
        // The grid's measures depend on the type, so they are read after it. A grid must give its
        // dimensions, while its cells are 1 wide unless gridSize says otherwise.
        if (a.type == PlacementAreaType.Grid)
        {
            a.dimensions = r.Required("dimensions", Cell);
            a.gridSize = r.Optional("gridSize", Number, 1f);
        }
        else
        {
            // Refuses what would have no effect on a pad: "type": "single" with "gridSize": 2
            // fails with "a single pad holds one tower and has no gridSize."
            foreach (var gridOnly in new[] { "dimensions", "gridSize" })
            {
                if (r.Has(gridOnly))
                    throw r.Fault(r.PathOf(gridOnly), $"a single pad holds one tower and has no {gridOnly}.");
            }
        }
        r.Finish();
        return a;
    }

    static DemoBuildStepData ReadDemoBuildStep(JsonObjectReader r)
    {
        // A step without a cell gets (0, 0), and nothing records afterwards whether the file gave
        // that cell or left it out.
        var s = new DemoBuildStepData
        {
            tower = r.Required("tower", Text),
            placementArea = r.Required("placementArea", Text),
            cell = r.Optional("cell", Cell, new GridPoint(0, 0)),
            time = r.Required("time", Number),
        };
        r.Finish();
        return s;
    }
}
