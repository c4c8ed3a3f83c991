/*
 * Checks that ScriptAssets.Find reports the asset a command line names, with its use, name and
 * line number, and reports nothing for other lines. The last test pins the suffix BundleSuffix
 * gives for four of the uses.
 */
using Briarhall.Content.Sources;

namespace Briarhall.Content.Tests;

public sealed class ScriptAssetsTests
{
    /// <summary>
    /// The name is everything after the separator, kept as written: the last case expects its
    /// trailing space to survive.
    /// </summary>
    [Theory]
    [InlineData("배경@hall_day", AssetUse.Background, "hall_day")]
    [InlineData("배경음악@calm", AssetUse.Music, "calm")]
    [InlineData("조연@letter", AssetUse.StillPicture, "letter")]
    [InlineData("조연:key", AssetUse.StillPicture, "key")]
    [InlineData("이미지@rose", AssetUse.StillPicture, "rose")]
    [InlineData("효과음@door", AssetUse.Effect, "door")]
    [InlineData("사운드@door", AssetUse.Effect, "door")]
    [InlineData("일러스트@ill_arrival_hall", AssetUse.Illustration, "ill_arrival_hall")]
    [InlineData("프리뷰@pre_prologue_gate", AssetUse.Preview, "pre_prologue_gate")]
    [InlineData("배경@with space ", AssetUse.Background, "with space ")]
    public void CommandLinesNameTheirAsset(string line, AssetUse use, string name)
    {
        // The narration in front puts the command on the second line, so the expected 2 means
        // lines count from 1, and Single also proves that narration yields no reference.
        var found = Assert.Single(ScriptAssets.Find("narration\n" + line + "\n"));

        Assert.Equal(new AssetReference(use, name, 2), found);
    }

    /// <summary>
    /// A command counts only when its word stands unbroken at the very start of the line, so a
    /// leading space, a space inside the word or a speaker's bracket turns it into text. For the
    /// two picture commands tried here, 99 names no asset either.
    /// </summary>
    [Theory]
    [InlineData("[배경@x]speech")]
    [InlineData("[윤슬]배경@x")]
    [InlineData("장소@배경@x")]
    [InlineData("캐릭터@A_1")]
    [InlineData("의상@A_2")]
    [InlineData("배경@")]
    [InlineData("조연")]
    [InlineData("조연@")]
    [InlineData("조연@99")]
    [InlineData("이미지@99")]
    [InlineData(" 배경@x")]
    [InlineData("배 경@x")]
    [InlineData("질문@")]
    [InlineData("답@배경@x")]
    [InlineData("")]
    public void OtherLinesNameNothing(string line) => Assert.Empty(ScriptAssets.Find(line));

    [Fact]
    public void SuffixesFollowTheBundleKinds()
    {
        Assert.Equal("-background", ScriptAssets.BundleSuffix(AssetUse.Illustration));
        Assert.Equal("-subimg", ScriptAssets.BundleSuffix(AssetUse.Preview));
        Assert.Equal("-backsound", ScriptAssets.BundleSuffix(AssetUse.Music));
        Assert.Equal("-effectsound", ScriptAssets.BundleSuffix(AssetUse.Effect));
    }
}
