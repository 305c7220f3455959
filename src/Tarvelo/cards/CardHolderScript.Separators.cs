namespace Tarvelo.Cards;

// The rules that keep separators tidy after any change, run at every fixed step.
public sealed partial class CardHolderScript
{
    /// <summary>How far past itself a separator looks for another one to collapse.</summary>
    private const int SeparatorLookAhead = 5;

    /// <summary>
    /// Keeps the anchor last, hides every separator behind the last card object (shown or hidden),
    /// then lets each shown separator hide the shown separators among the next 5 places up to the
    /// first other shown element, and hide itself at the very start or end of the row.
    /// </summary>
    public void RunSeparatorRules()
    {
        if (InRow(CardPosition))
        {
            CardPosition.SetAsLastSibling();
        }

        var children = Container.Children;
        var highestCard = -1;
        for (var i = 0; i < children.Count; i++)
        {
            if (children[i] is Card)
            {
                highestCard = i;
            }
        }

        for (var i = highestCard + 1; i < children.Count; i++)
        {
            var element = children[i];
            if (element.Shown && HandTags.IsSpace(element))
            {
                element.Hide();
            }
        }

        for (var s = 0; s < SpaceArray.Length; s++)
        {
            var separator = SpaceArray[s];
            if (separator is { Shown: true } && InRow(separator))
            {
                TidySeparator(separator);
            }
        }
    }

    private void TidySeparator(Engine.View separator)
    {
        var children = Container.Children;
        var at = separator.SiblingIndex;
        var end = Math.Min(children.Count - 1, at + SeparatorLookAhead);
        for (var j = at + 1; j <= end; j++)
        {
            var next = children[j];
            if (!next.Shown)
            {
                continue;
            }

            if (!HandTags.IsSpace(next))
            {
                break;
            }

            next.Hide();
        }

        if (at == 0 || at == children.Count - 1)
        {
            separator.Hide();
        }
    }
}
