/*
 * Checks what cloning a scene object carries over, using a template whose component refers to
 * objects inside and outside its own hierarchy. The template is switched off before components are
 * added, so its hooks stay silent until the copy is activated. The assertions then compare the
 * copy's component with the template's, field by field.
 */
using Polyfit.Engine;
using Polyfit.Engine.Core;

namespace Polyfit.Engine.Tests.Core;

public class CloneTests
{
    /// <summary>
    /// Mixes marked and unmarked fields: those with the Setting attribute, the private one
    /// included, are expected in the copy, while the unmarked ones start at their defaults.
    /// </summary>
    private sealed class Holder : Component
    {
        [Setting] public SceneObject? inside;
        [Setting] public SceneObject? outside;
        [Setting] public Holder? sibling;
        [Setting] public List<SceneObject> list = [];
        [Setting] public int count;
        [Setting] private string secret = "";
        public int notASetting;
        public int awakeCount;

        public string Secret { get => secret; set => secret = value; }

        protected override void Awake() => awakeCount++;
    }

    [Fact]
    public void CloneCopiesSettings_AndRedirectsReferencesInsideTheCopy()
    {
        using var f = new EngineFixture();
        var outside = new SceneObject("outside");
        var template = new SceneObject("template");
        // Must come before AddComponent, otherwise Awake would run on the template and its count
        // would not stay 0.
        template.SetActive(false);
        var part = new SceneObject("part", template);
        var other = new SceneObject("other", template).AddComponent<Holder>();
        var h = template.AddComponent<Holder>();
        h.inside = part;
        h.outside = outside;
        h.sibling = other;
        h.list.Add(part);
        h.list.Add(outside);
        h.count = 7;
        h.Secret = "s";
        h.notASetting = 9;
        template.Rect.SizeDelta = new System.Numerics.Vector2(30, 40);

        var parent = new SceneObject("parent");
        var copy = SceneObject.Clone(template, parent);
        Assert.False(copy.ActiveSelf); // copies the template's own flag
        copy.SetActive(true);

        var ch = copy.GetComponent<Holder>()!;
        Assert.NotSame(h, ch);
        Assert.Same(copy.Find("part"), ch.inside);
        Assert.Same(outside, ch.outside);
        Assert.Same(copy.Find("other")!.GetComponent<Holder>(), ch.sibling);
        // The list is rebuilt with the same rule as single fields: the inner part becomes the
        // copy's part and the outside object stays shared.
        Assert.Equal([copy.Find("part")!, outside], ch.list);
        Assert.NotSame(h.list, ch.list);
        Assert.Equal(7, ch.count);
        Assert.Equal("s", ch.Secret);
        Assert.Equal(0, ch.notASetting);
        Assert.Equal(1, ch.awakeCount);
        Assert.Equal(0, h.awakeCount); // the inactive template never woke
        Assert.Equal(new System.Numerics.Vector2(30, 40), copy.Rect.SizeDelta);
        Assert.Same(parent, copy.Parent);
    }
}
