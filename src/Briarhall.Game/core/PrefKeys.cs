namespace Briarhall.Game.Core;

/// <summary>
/// Every key of the data folder's preferences, each spelt once. The keys are what players' data
/// folders already hold, so none may change.
/// </summary>
public static class PrefKeys
{
    /// <summary>"on" while the day's notice popup is turned off, with the month and day it was turned off.</summary>
    public const string DayOff = "dayoff";

    public const string DayOffMonth = "dayoffM";

    public const string DayOffDay = "dayoffD";

    /// <summary>The character number of the route the player follows.</summary>
    public const string Route = "route";

    /// <summary>"off" when lines already read are not tinted.</summary>
    public const string ReadTint = "readtint";

    /// <summary>"true" while lines are read aloud.</summary>
    public const string ReadAloud = "readaloud";

    public const string ComfortTextSize = "comfort_textsize";

    public const string ComfortBoxOpacity = "comfort_boxopacity";

    /// <summary>A character's room background, by the character's number.</summary>
    public static string Background(string ch) => "background_" + ch;

    /// <summary>A character's worn costume parts (clothes, hair, face), each the model parameter it switches on.</summary>
    public static string Clothes(string ch) => "clothes_" + ch;

    public static string Hair(string ch) => "hair_" + ch;

    public static string Face(string ch) => "face_" + ch;
}
