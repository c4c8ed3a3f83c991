using Briarhall.Game.Story;
using Briarhall.Platform.Engine;
using Briarhall.Platform.Models;
using Briarhall.Platform.UI;

namespace Briarhall.Game.Wardrobe;

/// <summary>
/// Trying an item on before buying it: the shown character wears it until the player leaves it
/// (another item, the tab, the character or the room) or buys it, and then wears what she wore
/// before. Nothing is stored, spent or sent.
/// </summary>
public partial class SelectMaid
{
    public const string TryOnButton = "TryOn";
    public const string TryOnText = "입어보기";
    public const string TakeOffText = "벗기";

    private TryOn? trying;

    /// <summary>The item being tried on, or null.</summary>
    public string? TriedItem => trying?.Item;

    /// <summary>The try-on button of a tile for sale: puts the item on, or takes it off again.</summary>
    public void ClickTryOn(string item)
    {
        var again = trying?.Item == item;
        EndTryOn();
        if (again || buying is not null)
        {
            return;
        }

        var (letter, number, kind) = Split(item);
        if (kind is not ("p" or "h" or "f") || Driver(letter) is not { } driver || !driver.FindId(item) || ModelOf(driver) is not { } model)
        {
            ShowMessage("준비중", "아가씨 업데이트 후 이용가능합니다.", ok: true);
            return;
        }

        trying = new TryOn(item, driver, model, DriverState.Of(driver), [.. model.Parameters.Where(p => IsPiece(p.Id, letter)).Select(p => (p, p.Value))]);

        // The piece of the same kind shown now (worn, or put on at the model's start) gives way to the tried one.
        foreach (var (piece, _) in trying.Pieces)
        {
            if (Split(piece.Id).Kind == kind && piece.Id != item)
            {
                piece.Value = 0;
            }
        }

        ChangeWearing(item, letter, number, kind);
        TryOnLabel(ItemPos.Find(item), TakeOffText);
    }

    /// <summary>Shows a tile's try-on button for a costume or accessory for sale.</summary>
    private void TryOnOffer(SceneObject tile, string item, string category)
    {
        if (category is not ("clothes" or "accessory") || tile.Find(TryOnButton) is not { } button)
        {
            return;
        }

        button.SetActive(true);
        button.RequireComponent<Button>().AddListener(() => ClickTryOn(item));
        TryOnLabel(tile, item == TriedItem ? TakeOffText : TryOnText);
    }

    /// <summary>Takes off the item being tried on: the driver and the pieces are as they were before it.</summary>
    public void EndTryOn()
    {
        if (trying is not { } t)
        {
            return;
        }

        trying = null;
        t.Before.Restore(t.Driver);
        foreach (var (piece, value) in t.Pieces)
        {
            piece.Value = value;
        }

        TryOnLabel(ItemPos.Find(t.Item), TryOnText);
    }

    private static void TryOnLabel(SceneObject? tile, string text)
    {
        if (tile?.Find(TryOnButton + "/Text")?.GetComponent<Label>() is { } label)
        {
            label.Text = text;
        }
    }

    private static CharacterModel? ModelOf(CostumeLastUpdate driver) => driver._model ?? driver.GetComponent<ModelView>()?.Model;

    private static bool IsPiece(string id, string letter) =>
        Split(id) is var (l, n, k) && l == letter && n.Length > 0 && n.All(char.IsAsciiDigit) && k is "p" or "h" or "f";

    private sealed record TryOn(string Item, CostumeLastUpdate Driver, CharacterModel Model, DriverState Before, List<(ModelParameter Piece, float Value)> Pieces);

    /// <summary>Everything a costume driver holds, so a try-on can hand it back untouched.</summary>
    private sealed record DriverState(
        ModelParameter? Costume, ModelParameter? BeforeCostume, ModelParameter? Acce, ModelParameter? BeforeHair, ModelParameter? BeforeFace,
        string ParameterId, string AcceId, bool Change, bool AccH, bool AccF, ModelParameter? Acc2, string AccIdH)
    {
        public static DriverState Of(CostumeLastUpdate d) =>
            new(d.costume, d.before_costume, d.acce, d.before_hair, d.before_face, d.ParameterID, d.acceId, d.change, d.acc_h, d.acc_f, (d as A_CostumeLastUpdate)?.acc2, (d as A_CostumeLastUpdate)?.accId_h ?? "");

        public void Restore(CostumeLastUpdate d)
        {
            (d.costume, d.before_costume, d.acce, d.before_hair, d.before_face) = (Costume, BeforeCostume, Acce, BeforeHair, BeforeFace);
            (d.ParameterID, d.acceId, d.change, d.acc_h, d.acc_f) = (ParameterId, AcceId, Change, AccH, AccF);
            if (d is A_CostumeLastUpdate a)
            {
                (a.acc2, a.accId_h) = (Acc2, AccIdH);
            }
        }
    }
}
