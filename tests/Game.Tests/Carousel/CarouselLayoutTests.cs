/*
 * Writes small prefab layouts into a temporary content root, instantiates them and checks the
 * resulting carousel or the error. Write stores the XML under Prefabs, and the store reads it with
 * a registry that holds both the engine's and the game's components. Each test creates the objects
 * in a GameWorld of its own, and must call Write before it instantiates the prefab.
 */
using System.Numerics;
using Engine.Content;
using Game.Tests.TestSupport;
using Kettlepod;
using Kettlepod.Scenes;

namespace Game.Tests.Carousel;

/// <summary>A carousel written as a layout, the way scenes carry it, read through the game's component registry.</summary>
public sealed class CarouselLayoutTests : IDisposable
{
    private readonly string _root = Path.Combine(Path.GetTempPath(), "carousel-layouts-" + Guid.NewGuid().ToString("N"));
    private readonly ContentStore _store;

    public CarouselLayoutTests()
    {
        // File.WriteAllText does not create missing folders, so Prefabs has to exist before the
        // first Write.
        Directory.CreateDirectory(Path.Combine(_root, "Prefabs"));
        var registry = ComponentRegistry.WithEngineComponents();
        GameComponents.Register(registry);
        _store = new ContentStore(_root, registry);
    }

    private void Write(string name, string xml) => File.WriteAllText(Path.Combine(_root, "Prefabs", name + ".xml"), xml);

    [Fact]
    public void A_layout_sets_the_area_the_settings_and_the_item_records_by_name()
    {
        Write("Strip", """
            <prefab>
              <object name="Strip" position="0 -300">
                <KP_BaseCarousel carouselOffsets="useOffsetX=false" scrollLimits="enabled=true limitX=40"
                                 snapToClosestCentralItem="true" _gap="20" startItems="Items/a; Items/b" />
                <object name="Content" />
                <object name="CarouselBounds" scale="600 65" />
                <object name="Items">
                  <object name="a"><KP_CarouselDataItem objectRef="decorate_bauble_01" objectId="3" boundsItem="../b" /></object>
                  <object name="b"><KP_CarouselDataItem locked="true" isSelectable="false" /></object>
                </object>
              </object>
            </prefab>
            """);
        using var w = new GameWorld();
        var root = _store.Instantiate(w.Engine, "Prefabs/Strip");
        var carousel = root.GetComponent<KP_BaseCarousel>()!;
        var area = carousel.GetArea();
        // The centre's y of -300 comes from the Strip object, as CarouselBounds sets no position
        // of its own. Extents are half sizes, so its scale of 600 by 65 gives 300 and 32.5.
        Assert.Equal(new Vector3(0, -300, 0), area.Center);
        Assert.Equal(new Vector3(300, 32.5f, 0), area.Extents);
        // The layout does not switch this object off; the carousel's setup leaves it inactive once
        // it has served to describe the area.
        Assert.False(root.FindChild("CarouselBounds")!.ActiveSelf);
        Assert.True(carousel.snapToClosestCentralItem);
        Assert.Equal((false, true, 40), (carousel.carouselOffsets.useOffsetX, carousel.scrollLimits.enabled, carousel.scrollLimits.limitX));

        // The layout places a and b under Items, yet they are looked up under Content: setup has
        // moved them there.
        var a = root.Find("Content/a")!.GetComponent<KP_CarouselDataItem>()!;
        var b = root.Find("Content/b")!.GetComponent<KP_CarouselDataItem>()!;
        Assert.Equal(("decorate_bauble_01", 3), (a.objectRef, a.objectId));
        // The path "../b" starts at item a, goes up to its parent and down to the sibling, and the
        // field holds that very object.
        Assert.Same(b.GameObject, a.boundsItem);
        Assert.True(b.locked && !b.isSelectable);

        // Without sprites the items are 100 × 100: fitted into the band's 65 they are 65 wide, 20 apart.
        Assert.Equal(2, carousel.GetItemCount());
        Assert.Equal(0.65f, a.scale, 4);
        // Two fitted items and the one gap between them make 150; the gap of 20 is the layout's
        // _gap.
        Assert.Equal(65f + 20 + 65, carousel.GetCarouselWidth(), 3f);
        Assert.Same(carousel.Content, a.GameObject.Parent);
        Assert.Equal(-300f, a.GameObject.Transform.Position.Y);
    }

    [Fact]
    public void A_wrong_setting_is_reported_with_its_file_and_line()
    {
        Write("Bad", """
            <prefab>
              <object name="Strip">
                <KP_BaseCarousel carouselOffsets="left=wide" scrollLimits="limitZ=3" />
              </object>
            </prefab>
            """);
        using var w = new GameWorld();
        var e = Assert.Throws<ContentException>(() => _store.Instantiate(w.Engine, "Prefabs/Bad"));
        Assert.Contains("Bad.xml:3", e.Message);
        Assert.Contains("left: \"wide\" is not a number", e.Message);
        Assert.Contains("no scroll limit \"limitZ\"", e.Message);
    }

    public void Dispose() => Directory.Delete(_root, recursive: true);
}
