/*
 * Checks loading of language files, lookup of terms and switching between languages. The
 * constructor writes a small English and a smaller Russian file to a temporary folder, and LoadIn
 * sets the UI culture before loading, because the starting language is chosen from it. Warnings
 * are collected through the log to check how missing terms are reported. The culture and the log
 * listener outlive a test, so Dispose restores the one and removes the other.
 */
using System.Globalization;
using Wrenmark.Engine.Platform;
using Wrenmark.Engine.Text;

namespace Wrenmark.Engine.Tests.Text;

public sealed class LocalizationTests : EngineTest, IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "wm-loc-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// Field initialisers run before the constructor and the tests, so this is the culture from
    /// before any change.
    /// </summary>
    private readonly CultureInfo _culture = CultureInfo.CurrentUICulture;
    private readonly List<string> _warnings = new();

    public LocalizationTests()
    {
        Directory.CreateDirectory(_dir);
        // Holds both key styles: a flat key with a dot in it, and a nested object whose path is
        // joined with a dot to give "Cloud.Error". The Russian file lacks that term on purpose.
        File.WriteAllText(Path.Combine(_dir, "en.json"), """{"Main.NoCoins":"Not enough coins","Cloud":{"Error":"Something went wrong"}}""");
        File.WriteAllText(Path.Combine(_dir, "ru.json"), """{"Main.NoCoins":"Недостаточно монет"}""");
        // Only the .json files count as languages, so "notes" must not appear in the list.
        File.WriteAllText(Path.Combine(_dir, "notes.txt"), "not a language");
        Log.MessageReceived.Add(NoteWarning);
    }

    private void NoteWarning(LogMessage m) { if (m.Level == LogLevel.Warning) _warnings.Add(m.Message); }

    public void Dispose()
    {
        Log.MessageReceived.Remove(NoteWarning);
        CultureInfo.CurrentUICulture = _culture;
        Directory.Delete(_dir, true);
    }

    private Localization LoadIn(string culture)
    {
        CultureInfo.CurrentUICulture = CultureInfo.GetCultureInfo(culture);
        return Localization.Load(_dir);
    }

    [Fact]
    public void Looks_terms_up_in_the_current_language()
    {
        var loc = LoadIn("en-US");
        Assert.Same(loc, Localization.Instance);
        Assert.Equal(["en", "ru"], loc.Languages);
        Assert.Equal("en", loc.CurrentLanguage);
        Assert.Equal("Not enough coins", loc.Get("Main.NoCoins"));
        Assert.Equal("Something went wrong", Localization.Tr("Cloud.Error"));
        Assert.True(loc.HasTerm("Cloud.Error"));
        // With a language given, the answer covers that language alone and does not fall back to
        // English.
        Assert.False(loc.HasTerm("Cloud.Error", "ru"));
        Assert.Equal(["Main.NoCoins"], loc.Terms("ru"));
        // Asking for a language that was not loaded gives an empty list, not an exception.
        Assert.Empty(loc.Terms("de"));
    }

    [Fact]
    public void Switching_raises_the_event_once_and_unknown_languages_are_refused()
    {
        var loc = LoadIn("en-US");
        var raised = 0;
        void OnChanged() => raised++;
        Localization.LanguageChanged.Add(OnChanged);
        try
        {
            Assert.True(loc.SetLanguage("ru"));
            // Language names match without regard to case. This is already the current language,
            // so the call succeeds but raises nothing.
            Assert.True(loc.SetLanguage("RU"));
            Assert.Equal(1, raised);
            Assert.Equal("Недостаточно монет", loc.Get("Main.NoCoins"));

            Assert.False(loc.SetLanguage("de"));
            Assert.False(loc.SetLanguage(""));
            // A refused switch leaves the language as it was and stays silent.
            Assert.Equal("ru", loc.CurrentLanguage);
            Assert.Equal(1, raised);
        }
        finally { Localization.LanguageChanged.Remove(OnChanged); }
    }

    [Fact]
    public void A_missing_term_shows_its_key_and_warns_once_per_language()
    {
        var loc = LoadIn("en-US");
        Assert.Equal("Promo.Success", loc.Get("Promo.Success"));
        Assert.Equal("Promo.Success", loc.Get("Promo.Success"));
        loc.SetLanguage("ru");
        // English has this term, yet the key is shown: a lookup does not borrow from another
        // language.
        Assert.Equal("Cloud.Error", loc.Get("Cloud.Error"));
        loc.Get("Cloud.Error");

        // Four failed lookups give two warnings, one for each pair of language and term.
        Assert.Equal(2, _warnings.Count);
        Assert.Contains("Promo.Success", _warnings[0]);
        Assert.Contains("'ru'", _warnings[1]);
    }

    [Theory]
    [InlineData("ru-RU", "ru", "ru")]
    [InlineData("en-GB", "en", "en")]
    [InlineData("de-DE", "Unknown", "en")]
    [InlineData("ja", "Unknown", "en")]
    public void System_language_maps_the_ui_culture_to_a_file(string culture, string system, string current)
    {
        var loc = LoadIn(culture);
        // The region is dropped, so "ru-RU" gives "ru". A culture with no file gives "Unknown",
        // and the current language is then English.
        Assert.Equal(system, loc.SystemLanguage);
        Assert.Equal(current, loc.CurrentLanguage);
    }

    [Fact]
    public void A_missing_folder_loads_no_language_and_terms_show_their_keys()
    {
        Assert.Equal("Main.NoCoins", Localization.Load(Path.Combine(_dir, "missing")).Get("Main.NoCoins"));
        // Load publishes its result as the instance even when the folder is missing.
        Assert.Empty(Localization.Instance!.Languages);
    }
}
