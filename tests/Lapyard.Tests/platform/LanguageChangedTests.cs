using Lapyard.Platform.Services;

namespace Lapyard.Tests.platform;

/// <summary>The language-changed event behaves as a plain delegate event would: order, doubles, changes while it runs.</summary>
public class LanguageChangedTests
{
    [Fact]
    public void Handlers_run_in_order_doubles_leave_latest_first_and_changes_while_running_wait_for_the_next_change()
    {
        var loc = new TableLocalization([("English", "en"), ("Deutsch", "de")]);
        var calls = new List<string>();
        Action a = () => calls.Add("a");
        Action late = () => calls.Add("late");
        Action b = null!;
        b = () =>
        {
            calls.Add("b");
            // Leaving and joining from inside a handler: the run already under way is not changed.
            loc.LanguageChanged -= a;
            loc.LanguageChanged += late;
        };
        loc.LanguageChanged += a;
        loc.LanguageChanged += b;
        loc.LanguageChanged += a;
        loc.LanguageChanged -= null;

        loc.SetLanguage("Deutsch", "de");
        // b took away the later "a", so the first one stays.
        Assert.Equal(["a", "b", "a"], calls);

        calls.Clear();
        loc.LanguageChanged -= b;
        loc.SetLanguage("English", "en");
        Assert.Equal(["a", "late"], calls);

        calls.Clear();
        loc.LanguageChanged -= a;
        loc.LanguageChanged -= late;
        loc.LanguageChanged -= late; // not there any more: nothing happens
        loc.SetLanguage("Deutsch", "de");
        Assert.Empty(calls);
    }

    [Fact]
    public void Many_handlers_leaving_in_the_order_they_joined_leave_the_rest_in_order()
    {
        var loc = new TableLocalization([("English", "en"), ("Deutsch", "de")]);
        var calls = new List<int>();
        var handlers = Enumerable.Range(0, 60).Select(i => (Action)(() => calls.Add(i))).ToList();
        foreach (var h in handlers) loc.LanguageChanged += h;
        loc.LanguageChanged += handlers[5]; // a second copy, after all the others
        for (int i = 0; i < 50; i++) loc.LanguageChanged -= handlers[i]; // the later copy of 5 goes

        loc.SetLanguage("Deutsch", "de");
        Assert.Equal([5, .. Enumerable.Range(50, 10)], calls);

        calls.Clear();
        loc.LanguageChanged -= handlers[5];
        loc.LanguageChanged += handlers[0];
        loc.SetLanguage("English", "en");
        Assert.Equal([.. Enumerable.Range(50, 10), 0], calls);
    }
}
