/*
 * Checks the view tree: sibling order and parents, which views take a click, and when a change of
 * visibility is reported.
 */
using Tarvelo.Engine;

namespace Tarvelo.Tests.Engine;

public class ViewTests
{
    [Fact]
    public void Sibling_order_moves_and_clamps()
    {
        var row = new View();
        var a = row.Add(new View("a"));
        var b = row.Add(new View("b"));
        var c = row.Add(new View("c"));

        c.SetSiblingIndex(0);
        Assert.Equal("cab", string.Concat(row.Children.Select(x => x.Name)));
        // An index past the end means the last place, so 99 puts c third. Inserting a view that is
        // already in the row moves it instead of adding it twice: abc becomes acb.
        c.SetSiblingIndex(99);
        Assert.Equal("abc", string.Concat(row.Children.Select(x => x.Name)));
        row.Insert(1, c);
        Assert.Equal("acb", string.Concat(row.Children.Select(x => x.Name)));
        Assert.Equal(1, c.SiblingIndex);
        Assert.Same(row, b.Parent);
        _ = a;
    }

    [Fact]
    public void Moving_a_child_to_another_parent_leaves_the_first()
    {
        var one = new View();
        var two = new View();
        var x = one.Add(new View("x"));

        two.Add(x);

        Assert.Empty(one.Children);
        Assert.Same(two, x.Parent);
    }

    [Fact]
    public void Click_is_taken_only_when_shown_in_the_hierarchy_and_interactable()
    {
        var panel = new View();
        var button = panel.Add(new View());
        var presses = 0;
        button.Clicked += () => presses++;

        Assert.True(button.Click());
        button.Interactable = false;
        Assert.False(button.Click());
        button.Interactable = true;
        // Hides the parent only; the button is still interactable, so the refusal comes from the
        // hierarchy. Of the three clicks just the first is taken and counted.
        panel.Hide();
        Assert.False(button.ShownInHierarchy);
        Assert.False(button.Click());

        Assert.Equal(1, presses);
    }

    [Fact]
    public void Shown_changed_fires_only_on_change()
    {
        var v = new View();
        var seen = new List<bool>();
        v.ShownChanged += (_, s) => seen.Add(s);

        // A new view is already shown, so this call changes nothing, and neither does the second
        // Hide: four calls give two events.
        v.Show();
        v.Hide();
        v.Hide();
        v.Show();

        Assert.Equal([false, true], seen);
    }
}
