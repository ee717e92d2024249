/*
 * Tests the details shipped with the game on the real templates instead of a hand-made skin. One
 * test checks the data of each template, one tries the links between details, and one builds a
 * whole scene in which the player has every detail switched on. The link test selects details on
 * an instantiated copy, so the templates stay as authored.
 */
using TerraRace.Engine.Core;
using TerraRace.Engine.Rendering;
using TerraRace.Game.Content;
using TerraRace.Game.Progression;
using TerraRace.Game.Scenes;
using TerraRace.Game.Tests.GameFlow;
using TerraRace.Game.Transports;

namespace TerraRace.Game.Tests.Progression;

/// <summary>The details the game ships, on the real templates.</summary>
public sealed class ShippedDetailsTests : TrackTest
{
    /// <summary>
    /// The human template is held apart from the vehicles, so it is joined to them here to cover
    /// each transport type.
    /// </summary>
    private IEnumerable<Transport> Templates => [Content.HumanTemplate!, .. Content.VehicleTemplates.Values];

    /// <summary>
    /// Walks up the parents of the child until it meets the root or runs out. An object does not
    /// count as under itself, because the walk starts at the parent.
    /// </summary>
    private static bool Under(Transform child, Transform root)
    {
        for (var t = child.Parent; t is not null; t = t.Parent)
        {
            if (t == root) return true;
        }
        return false;
    }

    [Fact]
    public void Every_transport_sells_two_to_five_details_that_are_hidden_until_switched_on()
    {
        Assert.Empty(Content.Details.Faults);
        // A transport type added without a template makes the counts differ.
        Assert.Equal(Enum.GetValues<ETransportType>().Length, Templates.Count());
        foreach (var template in Templates)
        {
            var skin = template.Skin!;
            var type = template.Type;
            Assert.Equal(type, skin.TransportType);
            Assert.NotNull(skin.Animator);
            Assert.NotNull(skin.Icon);
            Assert.Equal((ScreenTemplates.IconSize, ScreenTemplates.IconSize), ((int)skin.IconBG!.Width, (int)skin.IconBG.Height));
            Assert.NotEmpty(skin._renderers);
            Assert.InRange(skin.SkinDetails.Count, 2, 5);
            // Compared as sequences, so the order must match the table as well as the names. Saved
            // flags are matched to details by position, which makes the order matter.
            Assert.Equal(Content.Details.Find(type)!.Details.Select(d => d.Name), skin.SkinDetails.Select(d => d.Title));
            foreach (var detail in skin.SkinDetails)
            {
                var what = $"{type} {detail.Title}";
                Assert.False(detail.GameObject.ActiveSelf, $"{what} is shown by the template");
                Assert.True(Under(detail.Transform, skin.Transform), $"{what} is not part of the skin model");
                // Twelve triangles make a plain box, the least that passes as a model here.
                Assert.True(detail.GetComponent<Renderer>()?.CurrentMesh is { TriangleCount: >= 12 }, $"{what} has no model of its own");
                Assert.Equal(SkinDetailsBuilder.DetailIconSize, (int)detail.Icon!.Width);
                Assert.True(detail.Cost > 0, $"{what} is free");
                Assert.Null(DetailTable.FindCycle(Content.Details.Find(type)!.Details));
            }
            // Stock parts are shown and are not for sale.
            foreach (var stock in SkinDetailsBuilder.AllParts(skin).Except(skin.SkinDetails))
                Assert.True(stock.GameObject.ActiveSelf, $"the {type}'s stock part {stock.Title} is hidden");
        }
    }

    [Fact]
    public void Each_kind_of_link_is_used_and_stock_parts_come_back()
    {
        var details = Templates.SelectMany(t => t.Skin!.SkinDetails).ToArray();
        // Two details that each list the other exclude each other, whichever is switched on.
        Assert.Contains(details, d => d._deactiveIfIActiveDetail.Any(o => o._deactiveIfIActiveDetail.Contains(d)));
        Assert.Contains(details, d => d._activeIfIActiveDetail.Length > 0);
        var replacements = details.Where(d => d._activeIfIDeactiveDetail.Length > 0).ToArray();
        // Guards the loop below, which would pass without checking anything if the list were
        // empty.
        Assert.True(replacements.Length >= 2);
        foreach (var replacement in replacements)
        {
            // A replacement sends its stock part off and brings it back, on a live copy of the template.
            var transport = Runtime.Instantiate(replacement.GameObject.Transform.Root.GameObject.GetComponent<Transport>()!, new System.Numerics.Vector3(0f, -50f, 0f), System.Numerics.Quaternion.Identity);
            // The replacement found above belongs to the template, so its counterpart on the copy
            // is looked up by title.
            var live = transport.Skin!.SkinDetails.Single(d => d.Title == replacement.Title);
            var stock = live._activeIfIDeactiveDetail.Single();
            // The stock part is reached only through the link, as it is not among the details for
            // sale.
            Assert.DoesNotContain(stock, transport.Skin.SkinDetails);
            Assert.True(stock.GameObject.ActiveInHierarchy);
            live.Select();
            Assert.False(stock.GameObject.ActiveInHierarchy, $"{live.Title} leaves {stock.Title} shown");
            live.UnSelect();
            Assert.True(stock.GameObject.ActiveInHierarchy, $"{stock.Title} does not come back after {live.Title}");
        }
    }

    [Fact]
    public void The_player_wears_its_details_on_every_transport_it_takes_and_the_bots_do_not()
    {
        // With a single bot, Single below can pick it as the one racer that is not the player.
        Content.BotCount = 1;
        GameSceneParts? parts = null;
        Runtime.RegisterScene("Dressed", scene => parts = GameScene.Build(scene, Content, new EveryDetailOn()));
        Runtime.LoadSceneNow("Dressed");
        Runtime.Tick();
        var player = parts!.Player!;
        var bot = parts.Racers.Single(r => r != player);

        Assert.Equal(ETransportType.Human, player.Transport!.Type);
        Assert.Equal(["Top hat", "Cape"], Shown(player.Transport));
        Assert.Empty(Shown(bot.Transport!));

        player.ChangeTransport(parts.Converter.GetTransport(ETransportType.Car)!);
        // The change of transport takes some frames, so the test waits for it, up to a limit.
        Assert.True(Runtime.RunUntil(() => player.Transport.Type == ETransportType.Car, 120));
        Assert.Equal(["Spoiler", "Roof rack", "Roof box", "Bull bar"], Shown(player.Transport));
        // Checked on the full list, so a detail that is hidden must still be bought.
        Assert.All(player.Transport.Skin!.SkinDetails, d => Assert.True(d.IsBought));
        Assert.DoesNotContain(Errors, e => e.Contains("detail", StringComparison.OrdinalIgnoreCase));
    }

    /// <summary>
    /// Uses ActiveInHierarchy, so a detail under a hidden parent counts as not shown. Titles keep
    /// the order of the skin's list, which the expected arrays rely on.
    /// </summary>
    private static string[] Shown(Transport transport) =>
        [.. transport.Skin!.SkinDetails.Where(d => d.GameObject.ActiveInHierarchy).Select(d => d.Title)];
}
