using WordParty.Platform.Engine;

namespace WordParty.Flow.Help;

// The help guide's page controllers. Which page is shown is simply which panel is visible; nothing is stored.

internal static class Turn
{
    /// <summary>A handler that hides one page and shows another.</summary>
    public static Action To(Widget from, Widget to) => () =>
    {
        from.Hide();
        to.Show();
    };
}

/// <summary>The first page: on to the next page, or close the guide.</summary>
public sealed class HelperOne
{
    public required Button Next { get; init; }
    public required Button Exit { get; init; }
    public required Widget panel { get; init; }
    public required Widget nextPanel { get; init; }

    /// <summary>Binds the page's buttons; runs once, when the guide is set up.</summary>
    public void Start()
    {
        Next.AddClick(Turn.To(panel, nextPanel));
        Exit.AddClick(panel.Hide);
    }
}

/// <summary>A middle page: on, back, or close the guide.</summary>
public sealed class HelperTwo
{
    public required Button Next { get; init; }
    public required Button Prev { get; init; }
    public required Button Exit { get; init; }
    public required Widget panel { get; init; }
    public required Widget nextPanel { get; init; }
    public required Widget prevPanel { get; init; }

    public void Start()
    {
        Next.AddClick(Turn.To(panel, nextPanel));
        Prev.AddClick(Turn.To(panel, prevPanel));
        Exit.AddClick(panel.Hide);
    }
}

/// <summary>The last page: back, or close the guide (its next button closes it too).</summary>
public sealed class HelperFour
{
    public required Button Next { get; init; }
    public required Button Prev { get; init; }
    public required Button Exit { get; init; }
    public required Widget panel { get; init; }
    public required Widget prevPanel { get; init; }

    public void Start()
    {
        Next.AddClick(panel.Hide);
        Prev.AddClick(Turn.To(panel, prevPanel));
        Exit.AddClick(panel.Hide);
    }
}
