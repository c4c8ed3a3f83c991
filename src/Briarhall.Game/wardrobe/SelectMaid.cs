using Briarhall.Game.Core;
using Briarhall.Platform.Assets;
using Briarhall.Platform.Engine;
using Briarhall.Platform.UI;

namespace Briarhall.Game.Wardrobe;

/// <summary>
/// The character room "MyMaid": the item box with its tabs and tiles, what each character wears,
/// and (in its other files) the catalogue requests, buying and wearing, and the room's other controls.
/// </summary>
public partial class SelectMaid : ViewedComponent<SelectMaidView>
{
    public static SelectMaid? ins { get => Registry.Get<SelectMaid>(); set => Registry.Set(value); }

    public int beforeNum;
    public List<string> PurchaseMaid = [];
    public List<string> SideStoryId = [];
    /// <summary>
    /// The offer that the question popup is about; ClickPurchaseOk copies price and item into the
    /// purchase it starts.
    /// </summary>
    public string selectedPrice = "";
    public string selectedItem = "";
    public string curCategory = "clothes";
    /// <summary>
    /// Kept as text because it is joined into the stored keys, as in "clothes_1".
    /// </summary>
    public string curCh = "1";
    public string curSideStoryId = "";
    /// <summary>
    /// Empty means no costume is recorded, and the first clothes tile is then marked as worn. An
    /// empty curBg likewise stands for the room b_0.
    /// </summary>
    public string curWearing = "";
    public string curBg = "";
    public string curhair = "";
    public string curFace = "";
    /// <summary>
    /// The hidden button of the worn costume or background tile. MoveMarker shows it again when
    /// another item is put on, unless a rebuild has destroyed it.
    /// </summary>
    public SceneObject? beforeObj;
    public SceneObject? beforeObj_h;
    public SceneObject? beforeObj_f;
    public bool open;
    /// <summary>
    /// Hair and face stored at the moment costume number 1 was put on. ClickWearButton saves them
    /// before it clears the keys, and ChangeWearing passes them to the driver.
    /// </summary>
    public string before_hair = "";
    public string before_face = "";
    /// <summary>
    /// While true, the next hair item worn first calls Hair_Set_Init with the stored hair; that
    /// press then sets it to false.
    /// </summary>
    public bool e;
    public Vec2 baseSpritePivot = new(0.5f, 0.5f);
    public Vec2 baseSpritePivot2 = new(0.5f, 0.5f);

    protected override void Awake() => ins = this;

    protected override void Start()
    {
        Cover.SetActive(false);
        popup.SetActive(false);
        popup2.SetActive(false);
        loadingText.SetActive(false);
    }

    public void ClickArrowBtn()
    {
        var wasOpen = open;
        Place(ShopBox, wasOpen ? new Vec2(0, 130) : new Vec2(0, 450));
        if (Arrow.GetComponent<RoomArrow>() is { } arrow)
        {
            arrow.Rotated = wasOpen;
        }

        Cover.SetActive(wasOpen);
        ChBtn.SetActive(wasOpen);
        Place(ModelBox, wasOpen ? new Vec2(0, 50) : new Vec2(0, 150));
        Place(CenterTarget, wasOpen ? new Vec2(0, 0.15f) : new Vec2(0, 0));
        open = !wasOpen;
    }

    public void ClickTab(string name)
    {
        // Comes first because ending a try-on restores the driver's saved state; done after
        // RefreshTab it would overwrite the clothes just put on.
        EndTryOn();
        switch (name)
        {
            case "clothes":
                TabImages(clothes_on, acces_off, bg_off);
                break;
            case "accessory":
                TabImages(clothes_off, acces_on, bg_off);
                OpenBox();
                break;
            case "background":
                TabImages(clothes_off, acces_off, bg_on);
                OpenBox();
                break;
        }

        // Set before RefreshTab, which reads it for both the dressing and the list request.
        curCategory = name;
        RefreshTab();
    }

    /// <summary>
    /// The current tab again for the current character, without moving the item box: what is worn,
    /// the owned list, the catalogue and its tiles (the character buttons use it).
    /// </summary>
    public void RefreshTab()
    {
        // Comes before the rebuild, which marks tiles from the fields set here.
        GetWearing(curCh, curCategory);
        RebuildList();
    }

    /// <summary>The owned list and the catalogue of the current tab; backgrounds are shared by every character (number 0).</summary>
    private void RebuildList() => RunInScene(() => GetUserMyMaid(curCategory == "background" ? 0 : ChNumber(curCh), curCategory));

    /// <summary>Restores what character <paramref name="ch"/> wears for the tab, from the stored keys.</summary>
    public void GetWearing(string ch, string category)
    {
        var prefs = Host.Prefs;
        switch (category)
        {
            case "accessory":
                if (prefs.GetString(PrefKeys.Hair(ch)) is { Length: > 0 } hair)
                {
                    DressWith(hair);
                    curhair = hair;
                }

                if (prefs.GetString(PrefKeys.Face(ch)) is { Length: > 0 } face)
                {
                    DressWith(face);
                    curFace = face;
                }

                break;
            case "clothes":
                if (prefs.GetString(PrefKeys.Clothes(ch)) is not { Length: > 0 } clothes)
                {
                    curWearing = "";
                    SideStoryBtn.SetActive(false);
                    break;
                }

                DressWith(clothes);
                curWearing = clothes;
                if (prefs.GetString("sideStory_" + curCh) is { Length: > 0 } story)
                {
                    curSideStoryId = story;
                    SideStoryBtn.SetActive(true);
                }
                else
                {
                    SideStoryBtn.SetActive(false);
                }

                break;
        }
    }

    /// <summary>Dresses the model of letter <paramref name="costumeCh"/> with item <paramref name="param"/>.</summary>
    public void ChangeWearing(string param, string costumeCh, string costumeId, string costumeCa)
    {
        // No driver exists for letters other than A, B and C, or while that character's driver is
        // not registered; nothing is dressed then.
        if (Driver(costumeCh) is not { } driver)
        {
            return;
        }

        // Number 1 of kind p is the character's original look, so "A_1_p" goes to
        // ChangeOrigin_mymaid with the saved hair and face, while "A_3_p" goes to
        // ChangeCostume_mymaid. A kind other than p, h or f changes nothing.
        if (costumeId == "1" && costumeCa == "p")
        {
            driver.ChangeOrigin_mymaid(before_hair, before_face);
        }
        else if (costumeCa == "p")
        {
            driver.ChangeCostume_mymaid(param);
        }
        else if (costumeCa == "h")
        {
            driver.ChangeAccessroy_hair_mymaid(param);
        }
        else if (costumeCa == "f")
        {
            driver.ChangeAccessroy_face_mymaid(param);
        }
    }

    private void DressWith(string id)
    {
        var (letter, number, kind) = Split(id);
        ChangeWearing(id, letter, number, kind);
    }

    /// <summary>An item id's three parts; missing parts are empty, so a malformed id dresses nothing.</summary>
    internal static (string Letter, string Number, string Kind) Split(string id)
    {
        // "A_12_h" gives A, 12 and h, while "b_0" gives b, 0 and an empty kind. Splitting always
        // yields at least one part, so parts[0] exists even for an empty id.
        var parts = id.Split('_');
        return (parts[0], parts.Length > 1 ? parts[1] : "", parts.Length > 2 ? parts[2] : "");
    }

    /// <summary>
    /// Accepts plain digits only: "2" gives 2, while an empty, signed or spaced text gives 0.
    /// </summary>
    private static int ChNumber(string ch) =>
        int.TryParse(ch, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var n) ? n : 0;

    private void OpenBox()
    {
        // Clearing the flag first makes the toggle end with the box open, even when it already
        // was.
        open = false;
        ClickArrowBtn();
    }

    private void TabImages(Sprite? clothes, Sprite? acces, Sprite? bg)
    {
        SetSprite(clothes_tab, clothes);
        SetSprite(acces_tab, acces);
        SetSprite(bg_tab, bg);
    }

    private static void SetSprite(SceneObject o, Sprite? sprite)
    {
        if (o.GetComponent<Image>() is { } image)
        {
            image.Sprite = sprite;
        }
    }

    private static void Place(SceneObject o, Vec2 position)
    {
        // An object without a RoomPosition stays where it is.
        if (o.GetComponent<RoomPosition>() is { } p)
        {
            p.Position = position;
        }
    }
}
