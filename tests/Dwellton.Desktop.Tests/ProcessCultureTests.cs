/*
 * Checks how ProcessCulture picks a culture from locale variables and how it applies the choice.
 * The theory feeds FromEnvironment a lookup over a dictionary, so its rows do not depend on the
 * machine's own locale variables. The other test calls Settle, which changes real culture
 * settings, so it saves them first and puts them back in a finally block.
 */
using System.Globalization;

namespace Dwellton.Desktop.Tests;

public class ProcessCultureTests
{
    [Theory]
    // Malformed values the runtime cannot turn into a culture: invariant.
    [InlineData(null, null, "-", "")]
    [InlineData(null, null, "_", "")]
    [InlineData(null, null, ".", "")]
    [InlineData(null, null, "@", "")]
    [InlineData(null, null, "a b", "")]
    [InlineData(null, null, "de_DE.UTF-8@", "de-DE")]
    [InlineData(null, null, "\uFFFD\uFFFD", "")]
    [InlineData(null, null, "xx_YY", "")]
    [InlineData(null, null, "C.UTF-8", "")]
    [InlineData(null, null, "POSIX", "")]
    [InlineData(null, null, null, "")]
    // Good values keep their culture, charset and modifier aside.
    [InlineData(null, null, "de_DE.UTF-8", "de-DE")]
    [InlineData(null, null, "fr_FR@euro", "fr-FR")]
    [InlineData(null, null, "ja", "ja")]
    // The first variable that is set decides, even when it is malformed.
    [InlineData("-", null, "de_DE.UTF-8", "")]
    [InlineData("", "pt_BR.UTF-8", "de_DE.UTF-8", "pt-BR")]
    [InlineData(null, "a b", "de_DE.UTF-8", "")]
    public void The_culture_comes_from_the_first_set_locale_variable_or_is_invariant(string? lcAll, string? lcMessages, string? lang, string expected)
    {
        // A null stands for an unset variable. An empty one is passed over too: with LC_ALL empty,
        // LC_MESSAGES gives pt-BR before LANG is considered.
        var env = new Dictionary<string, string?> { ["LC_ALL"] = lcAll, ["LC_MESSAGES"] = lcMessages, ["LANG"] = lang };
        Assert.Equal(expected, ProcessCulture.FromEnvironment(k => env.GetValueOrDefault(k)).Name);
    }

    [Fact]
    public void Settling_sets_the_culture_of_this_thread_and_of_new_ones()
    {
        // The first two values belong to the running thread, the last two are process-wide
        // defaults; left at de-DE, they could change number and date formatting in later tests.
        var before = (CultureInfo.CurrentCulture, CultureInfo.CurrentUICulture, CultureInfo.DefaultThreadCurrentCulture, CultureInfo.DefaultThreadCurrentUICulture);
        try
        {
            // Only LANG answers, so the search has to pass LC_ALL and LC_MESSAGES; the charset and
            // the bare @ are dropped, leaving de-DE.
            var chosen = ProcessCulture.Settle(k => k == "LANG" ? "de_DE.UTF-8@" : null);
            Assert.Equal("de-DE", chosen.Name);
            string? onThread = null;
            var thread = new Thread(() => onThread = $"{CultureInfo.CurrentCulture.Name}|{CultureInfo.CurrentUICulture.Name}");
            thread.Start();
            // Waits until the thread has written onThread, which would otherwise still be null
            // when compared.
            thread.Join();
            Assert.Equal("de-DE|de-DE", onThread);
            Assert.Equal("de-DE", CultureInfo.CurrentUICulture.Name);
        }
        finally
        {
            (CultureInfo.CurrentCulture, CultureInfo.CurrentUICulture, CultureInfo.DefaultThreadCurrentCulture, CultureInfo.DefaultThreadCurrentUICulture) = before;
        }
    }
}
