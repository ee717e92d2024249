using System.Numerics;
using TerraRace.Engine.Core;
using TerraRace.Engine.Physics;
using TerraRace.Engine.Rendering;
using TerraRace.Game.Content;
using TerraRace.Game.GameFlow;
using TerraRace.Game.Screens;
using TerraRace.Game.Transports;

namespace TerraRace.Game.Models;

/// <summary>The shape of a piece's ground, chosen from its shape keywords.</summary>
internal enum EGroundProfile
{
    /// <summary>A flat deck (asphalt, sand, gravel, a helipad).</summary>
    Flat,

    /// <summary>A deck sloping by the piece's rise.</summary>
    Ramp,

    /// <summary>Steps climbing by the piece's rise (walked as a smooth slope).</summary>
    Steps,

    /// <summary>A wall across the track, as high as the rise, with a flat top behind it.</summary>
    Wall,

    /// <summary>Water (or a pool) sunk below the road between side walls.</summary>
    Basin,

    /// <summary>A ramp out of the water back to road level.</summary>
    Slipway,

    /// <summary>A deep gap between side walls.</summary>
    Chasm,

    /// <summary>A road deck over a ravine.</summary>
    TrussBridge,
}

/// <summary>
/// Turns one piece of data/tuning/pieces.json into a template: its look from the shape keywords and colours (one
/// merged mesh on the track material, one for the grass verges, one for see-through water), a static collision mesh
/// for what racers stand on and what blocks them, one trigger volume per terrain volume, the end marker, breakable
/// obstacles and, for the finish, the finish line. The piece runs from z = 0 to its length, its road level is y = 0
/// and the track's four lanes are at x = -4.5, -1.5, 1.5 and 4.5. It lays the ground and assembles the piece; the
/// shape keywords (<see cref="PieceShapes"/>) and the obstacles and finish line (<see cref="PieceObstacles"/>) add
/// to the meshes and parts it holds.
/// </summary>
internal sealed class PieceBuilder
{
    /// <summary>Bottom of the solid blocks under decks, so that sunken neighbours see a closed face.</summary>
    public const float DeckBottom = ChasmFloor - 1f;

    /// <summary>Height of a water surface below road level; a water volume's object stands at this height.</summary>
    public const float WaterSurface = -1.5f;

    /// <summary>Top of the bed under water: the water is 1.3 deep.</summary>
    public const float BedTop = -2.8f;

    public const float ChasmFloor = -8f;

    /// <summary>Grass on either side of the track reaches this far out from the track's edge.</summary>
    public const float VergeWidth = 300f;

    /// <summary>How far the verges' blocks reach below their top, so height changes show as solid banks.</summary>
    public const float VergeDepth = 14f;

    /// <summary>Thickness of the walls along sunken pieces and chasms.</summary>
    public const float SideWall = 0.5f;

    /// <summary>Where a climbing wall's face stands along the piece.</summary>
    public const float WallFace = 0.6f;

    /// <summary>A climb goes this far above the wall's top, so the climber steps onto it rather than into its edge.</summary>
    public const float ClimbClearance = 0.3f;

    /// <summary>Markings sit this far above the surface they are painted on.</summary>
    public const float Decal = 0.03f;

    /// <summary>Where the four racers run side by side.</summary>
    public static readonly float[] Lanes = [-4.5f, -1.5f, 1.5f, 4.5f];

    private static readonly Color s_asphalt = Color.FromHex("#5A5F66");
    private static readonly Color s_earth = Color.FromHex("#6B5644");

    internal readonly Runtime _runtime;
    internal readonly PieceVariant _variant;
    internal readonly TrackMaterials _materials;
    private readonly bool _finish;
    private readonly ParticleEffect? _splash;
    private readonly HashSet<string> _shapes;
    internal readonly MeshBuilder _look = new();
    internal readonly CollisionMeshBuilder _solid = new();
    private readonly MeshBuilder _grass = new();
    private readonly MeshBuilder _water = new();
    internal readonly List<Action<GameObject>> _parts = [];

    /// <summary>The trigger volumes placed on the piece being built, with the entry each stands for.</summary>
    internal readonly Dictionary<GameObject, PieceVolume> _volumes = [];
    internal readonly float _length;
    internal readonly float _half;
    internal readonly float _rise;
    internal readonly EGroundProfile _profile;
    private float _waterAlpha = 0.7f;

    private PieceBuilder(Runtime runtime, PieceVariant variant, TrackMaterials materials, bool finish, ParticleEffect? splash)
    {
        _runtime = runtime;
        _splash = splash;
        _variant = variant;
        _materials = materials;
        _finish = finish;
        _shapes = new HashSet<string>(variant.Look.Shapes, StringComparer.Ordinal);
        _length = variant.Length;
        _half = variant.Width / 2f;
        _rise = variant.Rise;
        _profile = ProfileOf(_shapes, _rise);
    }

    /// <summary>
    /// Builds the template of <paramref name="variant"/>; with <paramref name="finish"/> it carries the finish line.
    /// Water volumes splash with <paramref name="splash"/> (a template shared by the pieces; one of their own without).
    /// </summary>
    public static Location Build(Runtime runtime, PieceVariant variant, TrackMaterials materials, bool finish = false, ParticleEffect? splash = null)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        ArgumentNullException.ThrowIfNull(variant);
        ArgumentNullException.ThrowIfNull(materials);
        return new PieceBuilder(runtime, variant, materials, finish, splash).Build();
    }

    internal static EGroundProfile ProfileOf(IReadOnlySet<string> shapes, float rise)
    {
        if (shapes.Contains("steps") && rise != 0f) return EGroundProfile.Steps;
        if ((shapes.Contains("ramp-up") || shapes.Contains("ramp-down")) && rise != 0f) return EGroundProfile.Ramp;
        if (shapes.Contains("wall") && rise > 0f) return EGroundProfile.Wall;
        if (shapes.Contains("slipway-up")) return EGroundProfile.Slipway;
        if (shapes.Contains("sunken")) return EGroundProfile.Basin;
        if (shapes.Contains("chasm")) return EGroundProfile.Chasm;
        if (shapes.Contains("truss-bridge")) return EGroundProfile.TrussBridge;
        return EGroundProfile.Flat;
    }

    private Location Build()
    {
        BuildGround();
        foreach (var shape in _variant.Look.Shapes) this.AddShape(shape);
        if (_finish) _parts.Add(this.AddFinishLine);

        var root = _runtime.CreateTemplate(_variant.Name);
        var look = _look.Build(_variant.Name);
        var filter = root.AddComponent<MeshFilter>(f => f.Mesh = look);
        root.AddComponent<MeshRenderer>(r => r.Material = _materials.Track);
        var solid = _solid.Build();
        root.AddComponent<MeshCollider>(c => c.Mesh = solid);

        if (_grass.VertexCount > 0) AddMesh(root, "Grass", _grass.Build(_variant.Name + " grass"), _materials.Grass, EChangeColorObjectType.Grass);
        if (_water.VertexCount > 0) AddMesh(root, "Water surface", _water.Build(_variant.Name + " water"), _materials.SeeThrough(_waterAlpha), null);

        var end = root.CreateChild("End");
        end.Transform.LocalPosition = new Vector3(0f, _rise, _length);
        foreach (var volume in _variant.Volumes) AddVolume(root, volume);
        foreach (var part in _parts) part(root);

        var location = root.AddComponent<Location>(l =>
        {
            l.End = end;
            l.MeshFilter = filter;
        });
        if (MathF.Abs(location.Length - _length) > 1e-3f)
            _runtime.Log.Error($"Piece \"{_variant.Name}\": its mesh is {location.Length:0.###} long but the table says {_length:0.###}; the next piece will not meet it.");
        return location;
    }

    internal static GameObject AddMesh(GameObject parent, string name, Mesh mesh, Material material, EChangeColorObjectType? theme)
    {
        var child = parent.CreateChild(name);
        child.AddComponent<MeshFilter>(f => f.Mesh = mesh);
        child.AddComponent<MeshRenderer>(r => r.Material = material);
        if (theme is { } type) child.AddComponent<ChangeBGColor>(c => c._changeColorObjectType = type);
        return child;
    }

    // ---- colours ----

    internal bool Has(string shape) => _shapes.Contains(shape);

    /// <summary>The colour of a named part, opaque; <paramref name="fallback"/> when the piece names none.</summary>
    internal Color Col(string part, Color fallback) =>
        _variant.Look.Colors.TryGetValue(part, out var hex) ? Color.FromHex(hex).WithAlpha(1f) : fallback;

    internal Color Col(string part, string fallback) => Col(part, Color.FromHex(fallback));

    internal Color Asphalt => Col("asphalt", s_asphalt);

    // ---- the ground ----

    /// <summary>Height of the road surface at <paramref name="z"/> along the piece.</summary>
    internal float Surface(float z) => _profile switch
    {
        EGroundProfile.Ramp or EGroundProfile.Steps => _rise * Math.Clamp(z / _length, 0f, 1f),
        EGroundProfile.Wall => z < WallFace ? 0f : _rise,
        _ => 0f,
    };

    /// <summary>The surface's rise per unit along the piece.</summary>
    internal float Slope => _profile is EGroundProfile.Ramp or EGroundProfile.Steps ? _rise / _length : 0f;

    /// <summary>Tilts a part that lies on the surface so it follows the slope.</summary>
    internal Quaternion Pitch => Quaternion.CreateFromAxisAngle(Vector3.UnitX, -MathF.Atan(Slope));

    /// <summary>Where the deck ends and side walls or grass begin.</summary>
    private float VergeStart => _profile is EGroundProfile.Basin or EGroundProfile.Slipway or EGroundProfile.Chasm or EGroundProfile.TrussBridge
        ? _half + SideWall
        : _half;

    private void BuildGround()
    {
        switch (_profile)
        {
            case EGroundProfile.Ramp:
                Prism(_look, -_half, _half, 0f, _length, 0f, _rise, MathF.Min(0f, _rise) + DeckBottom, Asphalt);
                SolidSlope(_solid, -_half, _half, 0f, _length, 0f, _rise, MathF.Min(0f, _rise) + DeckBottom);
                VergeSlope(0f, _length, 0f, _rise);
                break;
            case EGroundProfile.Steps:
                BuildSteps();
                break;
            case EGroundProfile.Wall:
                Block(new Vector3(-_half, DeckBottom, 0f), new Vector3(_half, 0f, WallFace), Asphalt);
                var wall = Col("wall", "#F08A24");
                var cap = Has("plateau") ? Col("top", wall * 0.85f) : wall;
                Look(new Vector3(-_half, DeckBottom, WallFace), new Vector3(_half, _rise - 0.25f, _length), wall);
                Look(new Vector3(-_half, _rise - 0.25f, WallFace), new Vector3(_half, _rise, _length), cap);
                ClimbedSolid(new Vector3(-_half, DeckBottom, WallFace), new Vector3(_half, _rise, _length));
                VergeSlope(0f, WallFace, 0f, 0f);
                VergeSlope(WallFace, _length, _rise, _rise);
                break;
            case EGroundProfile.Basin:
                BuildBasin();
                break;
            case EGroundProfile.Slipway:
                BuildSlipway();
                break;
            case EGroundProfile.Chasm:
                BuildChasm(Col("chasm", Col("rock", "#3B2F2F") * 0.6f), Col("rock", "#5B4B44"), top: -0.15f);
                VergeSlope(0f, _length, 0f, 0f);
                break;
            case EGroundProfile.TrussBridge:
                BuildChasm(s_earth * 0.7f, s_earth, top: -0.7f);
                Block(new Vector3(-_half, -0.7f, 0f), new Vector3(_half, 0f, _length), Asphalt);
                VergeSlope(0f, _length, 0f, 0f);
                break;
            default:
                BuildFlat();
                break;
        }
    }

    private void BuildFlat()
    {
        foreach (var (z0, z1, kind) in Segments())
        {
            var (top, color) = kind switch
            {
                ESurface.Sand => (0f, Col("sand", "#E8C872")),
                ESurface.Gravel => (PieceShapes.RailGravelTop, Col("gravel", "#8C8C8C")),
                _ => (0f, DeckColor),
            };
            Look(new Vector3(-_half, DeckBottom, z0), new Vector3(_half, top, z1), color);
        }
        Solid(new Vector3(-_half, DeckBottom, 0f), new Vector3(_half, 0f, _length));
        VergeSlope(0f, _length, 0f, 0f);
    }

    private Color DeckColor => Has("helipad") ? Col("pad", "#30343A") : Has("pool-tiles") ? Col("tiles", "#F4F4F4") : Asphalt;

    private void BuildSteps()
    {
        var count = Math.Max(2, (int)MathF.Round(MathF.Abs(_rise) / 0.25f));
        var depth = _length / count;
        var stone = Col("stone", Col("steps", "#D8C8A8"));
        var edge = Col("edges", stone * 0.8f);
        var bottom = MathF.Min(0f, _rise) + DeckBottom;
        for (var i = 0; i < count; i++)
        {
            var top = _rise * (i + 1) / count;
            var z0 = depth * i;
            Look(new Vector3(-_half, bottom, z0), new Vector3(_half, top, z0 + depth), stone);
            // A nosing strip along each step's front edge.
            Look(new Vector3(-_half, top - 0.07f, z0 + 0.001f), new Vector3(_half, top + 0.02f, z0 + 0.14f), edge);
            if (Has("handrails"))
            {
                // Escalator treads: ribs along the direction of travel.
                for (var x = -_half + 0.3f; x < _half - 0.2f; x += 0.6f)
                    _look.AddMesh(PieceShapes.s_quad, Matrix4x4.CreateScale(0.08f, 1f, depth - 0.2f) * Matrix4x4.CreateTranslation(x, top + 0.02f, z0 + 0.08f + depth / 2f), stone * 0.75f);
            }
        }
        SolidSlope(_solid, -_half, _half, 0f, _length, 0f, _rise, bottom);
        VergeSlope(0f, _length, 0f, _rise);
    }

    private void BuildBasin()
    {
        var pool = Has("pool-tiles");
        var tiles = Col("tiles", "#F4F4F4");
        var bed = pool ? tiles : Col("bed", "#1C4F7A");
        var wall = pool ? tiles : Col("banks", "#7BC96F") * 0.55f;
        var dry = Has("jetty") || Has("pool-steps") ? 2f : 0f;
        Block(new Vector3(-_half, DeckBottom, 0f), new Vector3(_half, BedTop, _length), bed);
        SideWalls(DeckBottom, 0f, _length, wall);
        if (dry > 0f && Has("jetty"))
        {
            // The apron and the jetty are one solid: a joint face between them holds a hull kicked along the deck.
            Look(new Vector3(-_half, DeckBottom, 0f), new Vector3(_half, 0f, dry), Asphalt);
            Solid(new Vector3(-_half, DeckBottom, 0f), new Vector3(_half, 0f, this.JettyEnd()));
        }
        else if (dry > 0f) Block(new Vector3(-_half, DeckBottom, 0f), new Vector3(_half, 0f, dry), tiles);
        if (pool)
        {
            // Dark lane lines on the pool floor.
            var line = Col("edge", "#2B7A9C");
            foreach (var x in Lanes) _look.AddMesh(PieceShapes.s_quad, Matrix4x4.CreateScale(0.3f, 1f, _length - dry - 1f) * Matrix4x4.CreateTranslation(x, BedTop + Decal, (dry + _length) / 2f), line);
        }
        if (Has("water-surface")) WaterPlane(dry, _length);
        VergeSlope(0f, _length, 0f, 0f);
    }

    private void BuildSlipway()
    {
        var pool = Has("pool-tiles");
        var ramp = pool ? Col("tiles", "#F4F4F4") : Col("concrete", "#B9B4AA");
        Prism(_look, -_half, _half, 0f, _length, BedTop, 0f, DeckBottom, ramp);
        SolidSlope(_solid, -_half, _half, 0f, _length, BedTop, 0f, DeckBottom);
        SideWalls(DeckBottom, 0f, _length, pool ? ramp : Col("banks", "#7BC96F") * 0.55f);
        var slope = -BedTop / _length;
        if (Has("water-surface")) WaterPlane(0f, (WaterSurface - BedTop) / slope);
        var stripes = Col("stripes", pool ? Col("edge", "#2B7A9C") : Color.FromHex("#F2C230"));
        var pitch = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -MathF.Atan(slope));
        var length = MathF.Sqrt(_length * _length + BedTop * BedTop) - 0.4f;
        foreach (var side in (ReadOnlySpan<float>)[-1f, 1f])
            _look.AddBox(new Vector3(side * (_half - 0.3f), BedTop / 2f + Decal, _length / 2f), new Vector3(0.35f, 0.04f, length), pitch, stripes);
        VergeSlope(0f, _length, 0f, 0f);
    }

    /// <summary>A gap between side walls, closed at both ends so that whatever lies beyond a neighbour stays hidden.</summary>
    private void BuildChasm(Color floor, Color walls, float top = 0f)
    {
        const float end = 0.3f;
        Block(new Vector3(-_half, DeckBottom, 0f), new Vector3(_half, ChasmFloor, _length), floor);
        SideWalls(DeckBottom, 0f, _length, walls);
        Block(new Vector3(-_half, ChasmFloor, 0f), new Vector3(_half, top, end), walls);
        Block(new Vector3(-_half, ChasmFloor, _length - end), new Vector3(_half, top, _length), walls);
    }

    private void SideWalls(float bottom, float top, float z1, Color color)
    {
        Block(new Vector3(-_half - SideWall, bottom, 0f), new Vector3(-_half, top, z1), color);
        Block(new Vector3(_half, bottom, 0f), new Vector3(_half + SideWall, top, z1), color);
    }

    private void WaterPlane(float z0, float z1)
    {
        if (z1 - z0 < 0.01f) return;
        var hex = _variant.Look.Colors.GetValueOrDefault("water", "#2F8FE0B4");
        var color = Color.FromHex(hex);
        _waterAlpha = color.A < 1f ? color.A : 0.7f;
        _water.AddPlane(new Vector3(0f, WaterSurface, (z0 + z1) / 2f), 2f * _half, z1 - z0, color.WithAlpha(1f));
    }

    /// <summary>Grass on both sides from <paramref name="z0"/> to <paramref name="z1"/>, its top running from <paramref name="y0"/> to <paramref name="y1"/>.</summary>
    private void VergeSlope(float z0, float z1, float y0, float y1)
    {
        const float below = 0.03f;
        var inner = VergeStart;
        var bottom = MathF.Min(y0, y1) - VergeDepth;
        Prism(_grass, inner, inner + VergeWidth, z0, z1, y0 - below, y1 - below, bottom, Color.White);
        Prism(_grass, -inner - VergeWidth, -inner, z0, z1, y0 - below, y1 - below, bottom, Color.White);
    }

    internal enum ESurface { Deck, Sand, Gravel }

    /// <summary>The flat deck's stretches along the piece: sand and gravel where the volumes say so, the deck elsewhere.</summary>
    private List<(float Z0, float Z1, ESurface Kind)> Segments()
    {
        var segments = new List<(float, float, ESurface)>();
        var z = 0f;
        foreach (var volume in _variant.Volumes.OrderBy(v => v.Start))
        {
            var kind = volume.ObstacleType switch
            {
                EObstacleType.Sand when Has("sand-dunes") => ESurface.Sand,
                EObstacleType.Rails when Has("gravel-bed") => ESurface.Gravel,
                _ => ESurface.Deck,
            };
            var start = MathF.Max(z, volume.Start);
            var end = MathF.Min(_length, volume.Start + volume.Length);
            if (start > z + 1e-4f) segments.Add((z, start, ESurface.Deck));
            if (end > start + 1e-4f)
            {
                segments.Add((start, end, kind));
                z = end;
            }
        }
        if (z < _length - 1e-4f) segments.Add((z, _length, ESurface.Deck));
        return segments;
    }

    /// <summary>Stretches of the surface of one kind, for markings that belong to it.</summary>
    internal IEnumerable<(float Z0, float Z1)> StretchesOf(ESurface kind) =>
        _profile == EGroundProfile.Flat
            ? Segments().Where(s => s.Kind == kind).Select(s => (s.Z0, s.Z1))
            : kind == ESurface.Deck && _profile is EGroundProfile.Ramp or EGroundProfile.TrussBridge ? [(0f, _length)] : [];

    /// <summary>The z ranges of the volumes of one obstacle type.</summary>
    internal IEnumerable<(float Z0, float Z1)> VolumesOf(EObstacleType type) =>
        _variant.Volumes.Where(v => v.ObstacleType == type).Select(v => (v.Start, MathF.Min(_length, v.Start + v.Length)));

    // ---- trigger volumes ----

    internal GameObject AddVolume(GameObject root, PieceVolume volume) => AddVolume(root, volume, volume.Start, volume.Length);

    internal GameObject AddVolume(GameObject root, PieceVolume volume, float start, float length)
    {
        var climb = volume.ObstacleType is EObstacleType.Climb or EObstacleType.Ladder;
        var water = volume.ObstacleType == EObstacleType.Water;
        // A climb goes to the top of the box, counted from the object's own height, so a climbing box starts at
        // road level; a water volume's object stands at the water surface, so floaters can read it.
        var origin = water ? WaterSurface : 0f;
        var bottom = climb ? 0f : water ? BedTop - 0.5f : MathF.Min(0f, _rise) - 2f;
        var top = climb ? volume.Height + ClimbClearance : volume.Height;
        var obj = root.CreateChild(water ? "Water" : volume.ObstacleType + " volume");
        obj.Transform.LocalPosition = new Vector3(0f, origin, start);
        obj.AddComponent<BoxCollider>(c =>
        {
            c.IsTrigger = true;
            c.Size = new Vector3(2f * _half + 2f, top - bottom, length);
            c.Center = new Vector3(0f, (top + bottom) / 2f - origin, length / 2f);
        });
        obj.AddComponent<Terrain>(t =>
        {
            t.ObstacleType = volume.ObstacleType;
            t.TransportTypes = [.. volume.TransportTypes];
        });
        // Floaters know water by this component and read the surface from the object's height.
        if (water) WaterFloater.AddTo(obj, _splash);
        _volumes[obj] = volume;
        return obj;
    }

    // ---- mesh helpers ----

    internal void Look(Vector3 min, Vector3 max, Color color) => _look.AddBox((min + max) / 2f, max - min, color);

    internal void Solid(Vector3 min, Vector3 max) => _solid.AddBox((min + max) / 2f, max - min);

    /// <summary>A solid that runners climb, kept as triangles: a climb's moves up the face and over the top edge are tuned on those contacts.</summary>
    internal void ClimbedSolid(Vector3 min, Vector3 max) => _solid.AddMesh(MeshBuilder.Box(max - min), Matrix4x4.CreateTranslation((min + max) / 2f));

    internal void Block(Vector3 min, Vector3 max, Color color)
    {
        Look(min, max, color);
        Solid(min, max);
    }

    /// <summary>
    /// The collision shape of a slope: a box up to its lower end and the sloping surface over it, without the upright
    /// face at the high end, which a racer walking down would catch on.
    /// </summary>
    internal static void SolidSlope(CollisionMeshBuilder builder, float x0, float x1, float z0, float z1, float y0, float y1, float bottom)
    {
        var low = MathF.Min(y0, y1);
        var width = x1 - x0;
        var cx = (x0 + x1) / 2f;
        if (low - bottom > 1e-4f) builder.AddBox(new Vector3(cx, (low + bottom) / 2f, (z0 + z1) / 2f), new Vector3(width, low - bottom, z1 - z0));
        var dy = y1 - y0;
        var dz = z1 - z0;
        var slope = Matrix4x4.CreateRotationX(-MathF.Atan2(dy, dz)) * Matrix4x4.CreateTranslation(cx, (y0 + y1) / 2f, (z0 + z1) / 2f);
        builder.AddMesh(MeshBuilder.Plane(width, MathF.Sqrt(dy * dy + dz * dz)), slope);
    }

    /// <summary>
    /// A solid across x0..x1 and z0..z1 whose top runs straight from y0 at z0 to y1 at z1 and whose bottom is flat at
    /// <paramref name="bottom"/>: a box with a wedge on it.
    /// </summary>
    internal static void Prism(MeshBuilder builder, float x0, float x1, float z0, float z1, float y0, float y1, float bottom, Color color)
    {
        var low = MathF.Min(y0, y1);
        var width = x1 - x0;
        var cx = (x0 + x1) / 2f;
        if (low - bottom > 1e-4f) builder.AddBox(new Vector3(cx, (low + bottom) / 2f, (z0 + z1) / 2f), new Vector3(width, low - bottom, z1 - z0), color);
        var height = MathF.Abs(y1 - y0);
        if (height < 1e-4f) return;
        var wedge = MeshBuilder.Ramp(width, height, z1 - z0, color);
        var place = y1 > y0
            ? Matrix4x4.CreateTranslation(cx, low, z0)
            : Matrix4x4.CreateScale(1f, 1f, -1f) * Matrix4x4.CreateTranslation(cx, low, z1);
        builder.AddMesh(wedge, place);
    }
}
