/*
 * Pins down the Cast tables that tie a character's slot, number and model together, the speaker
 * names in Korean and Japanese, and the naming of costume pieces. Lookups are by exact match and
 * answer null or false for an unknown key.
 */
namespace Briarhall.Story.Tests;

public sealed class CastTests
{
    [Fact]
    public void SlotsNumbersAndModelsNameTheSameCharacters()
    {
        Assert.Equal(["A", "B", "C"], Cast.OnStage.Select(m => m.Slot));
        Assert.Equal(["1", "2", "3"], Cast.OnStage.Select(m => m.Number));
        foreach (var m in Cast.OnStage)
        {
            Assert.Same(m, Cast.BySlot(m.Slot));
            Assert.Same(m, Cast.ByNumber(m.Number));
            Assert.Equal(m.Number, Cast.NumberOfModel(m.Model));
        }

        // Just past the ends of A to C and 1 to 3, the lookups give null and do not throw.
        Assert.Null(Cast.BySlot("D"));
        Assert.Null(Cast.ByNumber("0"));
    }

    /// <summary>
    /// Models 4 and 5 have numbers without being on stage; case matters.
    /// </summary>
    [Theory]
    [InlineData("tarrowin", "1")]
    [InlineData("brackenly", "4")]
    [InlineData("moswick", "5")]
    [InlineData("Tarrowin", null)]
    [InlineData("", null)]
    public void ModelsHaveTheirCharacterNumber(string model, string? number) => Assert.Equal(number, Cast.NumberOfModel(model));

    /// <summary>
    /// Translates one way: a name already in Japanese gives null.
    /// </summary>
    [Theory]
    [InlineData("윤슬", "ユンスル")]
    [InlineData("세아", "セア")]
    [InlineData("문지기", "門番")]
    [InlineData("???", "？？？")]
    [InlineData("ユンスル", null)]
    [InlineData("집사", null)]
    public void SpeakersHaveTheirJapaneseName(string name, string? japanese) => Assert.Equal(japanese, Cast.JapaneseSpeaker(name));

    [Theory]
    [InlineData("다온", true)]
    [InlineData("ダオン", true)]
    [InlineData("門番", true)]
    [InlineData("집사", false)]
    public void SpeakersAreKnownInEitherEdition(string name, bool known) => Assert.Equal(known, Cast.IsSpeaker(name));

    [Fact]
    public void PieceParametersEndInTheirKindLetter()
    {
        Assert.Equal(["A_4_p", "B_2_h", "C_3_f"], [Cast.A.Parameter(4, PieceKind.Costume), Cast.B.Parameter(2, PieceKind.Hair), Cast.C.Parameter(3, PieceKind.Face)]);
        Assert.Equal(Cast.Costumes, Cast.Count(PieceKind.Costume));
    }
}
