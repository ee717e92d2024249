using TerraRace.Engine.Core;
using TerraRace.Engine.Rendering;
using TerraRace.Game.Content;
using TerraRace.Game.Models;

namespace TerraRace.Game.Progression;

/// <summary>
/// Gives a skin template its parts: every stock part of its models, shown, and the details the table sells for its
/// transport, hidden, in the table's order, with their prices and their links resolved by name.
/// </summary>
public static class SkinDetailsBuilder
{
    /// <summary>Pixel size of a detail's icon, the picture of its button in the garage.</summary>
    public const int DetailIconSize = 96;

    private static readonly Material s_ownColours = new("Detail parts", Color.White);

    /// <summary>
    /// Adds the parts to <paramref name="skin"/>; parts marked as painted get <paramref name="paint"/> and join the
    /// skin's renderers, so they take the racer's colour. Details the table names but the models lack are skipped
    /// (the table reports them).
    /// </summary>
    public static void Build(Skin skin, TransportDetails? table, Material paint)
    {
        ArgumentNullException.ThrowIfNull(skin);
        ArgumentNullException.ThrowIfNull(paint);
        var looks = DetailModels.For(skin.TransportType);
        var byName = new Dictionary<string, SkinDetail>(StringComparer.Ordinal);
        var painted = new List<Renderer>();
        foreach (var look in looks.Where(l => l.Stock))
        {
            var stock = AddPart(skin, look, look.Paint ? paint : s_ownColours, painted);
            stock._cost = 0;
            byName[look.Name] = stock;
        }

        var records = table?.Details ?? [];
        var forSale = new List<(SkinDetail Detail, DetailRecord Record)>(records.Count);
        foreach (var record in records)
        {
            var look = Array.Find(looks, l => !l.Stock && l.Name == record.Name);
            if (look is null || byName.ContainsKey(record.Name)) continue;
            var detail = AddPart(skin, look, look.Paint ? paint : s_ownColours, painted);
            detail._cost = record.Cost;
            detail.GameObject.SetActive(false);
            byName[record.Name] = detail;
            forSale.Add((detail, record));
        }
        foreach (var (detail, record) in forSale)
        {
            detail._deactiveIfIActiveDetail = Resolve(record.SwitchesOff);
            detail._activeIfIActiveDetail = Resolve(record.SwitchesOn);
            detail._activeIfIDeactiveDetail = Resolve(record.SwitchesOnWhenOff);
        }
        skin._skinDetails = [.. forSale.Select(d => d.Detail)];
        skin._renderers = [.. skin._renderers, .. painted];

        SkinDetail[] Resolve(string[] names) => [.. names.Where(byName.ContainsKey).Select(n => byName[n])];
    }

    /// <summary>
    /// Gives each detail of the skin template that has no icon yet one of its own model, shown alone, drawn when the
    /// icon is first needed; the drawn ones are added to <paramref name="later"/>.
    /// </summary>
    public static void AddIcons(Skin skin, List<Sprite>? later = null)
    {
        ArgumentNullException.ThrowIfNull(skin);
        foreach (var detail in skin._skinDetails)
        {
            if (detail._icon is not null) continue;
            detail._icon = IconRenderer.Later(detail.GameObject, DetailIconSize, new IconLook { ShowWhileDrawn = true });
            later?.Add(detail._icon);
        }
    }

    /// <summary>Every part and detail of a skin (stock parts too), whether shown or not.</summary>
    public static SkinDetail[] AllParts(Skin skin)
    {
        ArgumentNullException.ThrowIfNull(skin);
        return skin.GameObject.GetComponentsInChildren<SkinDetail>(includeInactive: true);
    }

    private static SkinDetail AddPart(Skin skin, DetailLook look, Material material, List<Renderer> painted)
    {
        var parent = Find(skin.Transform, look.Parent) ?? skin.Transform;
        var obj = parent.GameObject.CreateChild(look.Name);
        obj.Transform.LocalPosition = look.Position;
        obj.AddComponent<MeshFilter>(f => f.Mesh = look.Mesh);
        var renderer = obj.AddComponent<MeshRenderer>(r => r.Material = material);
        if (look.Paint) painted.Add(renderer);
        foreach (var part in look.Parts)
        {
            var moving = obj.CreateChild(part.Name);
            moving.Transform.LocalPosition = part.Position;
            moving.AddComponent<MeshFilter>(f => f.Mesh = part.Mesh);
            moving.AddComponent<MeshRenderer>(r => r.Material = material);
            moving.AddComponent<Spinner>(s =>
            {
                s._axis = part.Axis;
                s._degreesPerSecond = part.DegreesPerSecond;
                s._swingDegrees = part.SwingDegrees;
            });
        }
        return obj.AddComponent<SkinDetail>(d => d._title = look.Name);
    }

    /// <summary>The object at a path of child names under <paramref name="root"/> ("Hips/Head"); the root itself for an empty path.</summary>
    private static Transform? Find(Transform root, string path)
    {
        var at = root;
        foreach (var name in path.Split('/', StringSplitOptions.RemoveEmptyEntries))
        {
            Transform? next = null;
            foreach (var child in at.Children)
            {
                if (child.GameObject.Name != name) continue;
                next = child;
                break;
            }
            if (next is null) return null;
            at = next;
        }
        return at;
    }
}
