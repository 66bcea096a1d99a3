namespace Pulp.Engine.Tests.Platform;

public sealed class SystemLanguageTests
{
    // Environment as "NAME=value;NAME=value".
    [Theory]
    [InlineData("LANG=de_DE.UTF-8", null, SystemLanguage.German)]
    [InlineData("LANG=sv_SE.UTF-8", null, SystemLanguage.Swedish)]
    [InlineData("LANG=en_US.UTF-8;LC_ALL=th_TH.UTF-8", null, SystemLanguage.Thai)]
    [InlineData("LANG=en_US.UTF-8;LC_MESSAGES=ja_JP.UTF-8", null, SystemLanguage.Japanese)]
    [InlineData("LANG=de_DE.UTF-8;LANGUAGE=pt_BR:de", null, SystemLanguage.Portuguese)]
    [InlineData("LANG=C;LANGUAGE=fr", null, SystemLanguage.Unknown)]
    [InlineData("LANGUAGE=fr", null, SystemLanguage.Unknown)]
    [InlineData("LANG=POSIX", null, SystemLanguage.Unknown)]
    [InlineData("LANG=zh_CN.UTF-8", null, SystemLanguage.ChineseSimplified)]
    [InlineData("LANG=zh_TW.Big5", null, SystemLanguage.ChineseTraditional)]
    [InlineData("LANG=zh", null, SystemLanguage.Chinese)]
    [InlineData("LANG=nb_NO.UTF-8", null, SystemLanguage.Norwegian)]
    [InlineData("LANG=sr_RS@latin", null, SystemLanguage.SerboCroatian)]
    [InlineData("LANG=hi_IN", null, SystemLanguage.Hindi)]
    [InlineData("", null, SystemLanguage.Unknown)]
    [InlineData("LANG=de_DE.UTF-8", "ko-KR", SystemLanguage.Korean)]
    [InlineData("LANG=de_DE.UTF-8", "zh-Hant-TW", SystemLanguage.ChineseTraditional)]
    [InlineData("LANG=de_DE.UTF-8", "", SystemLanguage.German)]
    public void TheLocaleNamesTheLanguage(string environment, string? uiCulture, SystemLanguage expected)
    {
        var variables = environment.Split(';', StringSplitOptions.RemoveEmptyEntries)
            .Select(pair => pair.Split('='))
            .ToDictionary(pair => pair[0], pair => pair[1]);

        Assert.Equal(expected, SystemLanguages.Detect(name => variables.GetValueOrDefault(name), uiCulture));
    }

    [Fact]
    public void TheManagerChangesOnlyToLanguagesOfItsTableAndTellsEveryChange()
    {
        var manager = new LocalizationManager();
        manager.Load(new StringReader("# texts\ngreeting\ten\tHello\\nthere\ngreeting\tde\tHallo\nonlyEnglish\ten\tYes\n"));
        var heard = new List<string>();
        manager.OnChangeLanguage += m => heard.Add(m.GetTextValue("greeting"));

        Assert.True(manager.ChangeLanguage("de"));
        Assert.True(manager.ChangeLanguage("de"));
        Assert.False(manager.ChangeLanguage("sv"));

        Assert.Equal(["Hallo", "Hallo"], heard);
        Assert.Equal("de", manager.CurrentLanguage);
        Assert.Equal("Yes", manager.GetTextValue("onlyEnglish"));
        Assert.Equal("missing", manager.GetTextValue("missing"));
        manager.ChangeLanguage("en");
        Assert.Equal("Hello\nthere", manager.GetTextValue("greeting"));
        Assert.Throws<FormatException>(() => manager.Load(new StringReader("broken line\n")));
    }
}
