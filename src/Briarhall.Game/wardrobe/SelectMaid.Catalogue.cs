/*
 * Fills the wardrobe's item list for one character and category, and loads the pictures for its
 * tiles and for the room behind them. GetUserMyMaid fetches the owned ids before the catalogue,
 * because AddTile chooses between a price tile and a wear tile by looking each id up in
 * PurchaseMaid. Once the tiles stand, the worn ones are marked, and beforeObj, beforeObj_f and
 * beforeObj_h keep the hidden buttons of marked tiles. Pictures arrive later on their own, so
 * their target is checked again after the download.
 */
using System.Globalization;
using Briarhall.Game.Core;
using Briarhall.Game.Startup;
using Briarhall.Game.Story;
using Briarhall.Platform.Assets;
using Briarhall.Platform.Engine;
using Briarhall.Platform.Json;
using Briarhall.Platform.Net;
using Briarhall.Platform.UI;
using Briarhall.Story;

namespace Briarhall.Game.Wardrobe;

/// <summary>The owned list, the catalogue and its tiles, thumbnails and the room background.</summary>
public partial class SelectMaid
{
    /// <summary>The room background asked for last.</summary>
    private string bgWanted = "";

    public async Task GetUserMyMaid(int ch, string category)
    {
        // The list stays hidden behind the loading text until BuildList succeeds; a failed request
        // on the way returns with it still hidden.
        ItemContents.SetActive(false);
        loadingText.SetActive(true);
        var result = await ServerCall.Get(ServerScripts.GetMymaid, ("mode", ServerModes.Owned), ("ch", Text(ch)), ("category", category), ("uid", ServerTool.GetUID()));
        if (ServerCall.Failed(result))
        {
            return;
        }

        // A fail answer counts as owning nothing more, and the catalogue is still requested.
        if (!Answer.IsFail(result.Text))
        {
            try
            {
                foreach (var id in Answer.Rows(result.Text).Items)
                {
                    PurchaseMaid.Add(id.Text);
                }
            }
            catch (AnswerFormatException err)
            {
                // An owned list of the wrong form adds nothing; the catalogue still comes.
                ServerCall.Log("owned list unreadable: " + err.Message);
            }
        }

        await (InitManager.isAdmin ? GetInfoCh_Test(ch, category) : GetInfoCh(ch, category));
    }

    public Task GetInfoCh(int ch, string category) => BuildList(ch, category, test: false);

    /// <summary>
    /// In the test catalogue every tile can be worn, whatever is owned, and none is marked as worn
    /// here.
    /// </summary>
    public Task GetInfoCh_Test(int ch, string category) => BuildList(ch, category, test: true);

    private async Task BuildList(int ch, string category, bool test)
    {
        // Loops over a copy, so destroying a tile cannot disturb the enumeration.
        foreach (var tile in ItemPos.Children.ToArray())
        {
            tile.Destroy();
        }

        SideStoryId.Clear();
        // The test catalogue names the account, as every admin-only request does.
        var result = test
            ? await ServerCall.Get(ServerScripts.GetMymaid, ("mode", ServerModes.CatalogueTest), ("ch", Text(ch)), ("category", category), ("uid", ServerTool.GetUID()))
            : await ServerCall.Get(ServerScripts.GetMymaid, ("mode", ServerModes.Catalogue), ("ch", Text(ch)), ("category", category));
        if (ServerCall.Failed(result) || Answer.IsFail(result.Text))
        {
            return;
        }

        try
        {
            var entries = Answer.Rows(result.Text);
            for (var i = 0; i < entries.Count; i++)
            {
                AddTile(entries[i], i, category, test);
            }
        }
        catch (AnswerFormatException err)
        {
            ServerCall.Log("catalogue unreadable: " + err.Message);
            return;
        }

        loadingText.SetActive(false);
        ItemContents.SetActive(true);
        Host.Scheduler.Once(1.5, DeAcitveLoading);
        if (!test)
        {
            // Tiles are looked up by item id, so this has to follow the loop that creates them.
            MarkWornByName(category);
        }
    }

    private void AddTile(JsonTree entry, int i, string category, bool test)
    {
        var id = entry["item"].Text;
        var tile = ItemObj.Instantiate(ItemPos, id);
        tile.SetActive(true);
        // The first clothes or background entry is never sold, so it can be worn without being
        // owned. An unowned accessory at i = 0 is for sale, since the category test lets it
        // through.
        var forSale = !test && (i > 0 || (category != "clothes" && category != "background")) && !PurchaseMaid.Contains(id);
        var button = tile.RequireComponent<Button>();
        if (forSale)
        {
            TryOnOffer(tile, id, category);
            RunInScene(() => SetItemThumb(id, tile));
            // The price stays text up to CheckCoinInfo, which parses it and ends the purchase
            // unspent if it is no whole number.
            var price = entry["price"].Text;
            ButtonLabel(tile, price + "coin");
            button.AddListener(() => ClickPriceButton(price, id));
            return;
        }

        if (tile.GetComponent<Image>() is { } image)
        {
            image.Alpha = 1;
        }

        RunInScene(() => SetItemThumb(id, tile));
        tile.Find("lock")?.SetActive(false);
        ButtonLabel(tile, "착용");
        button.AddListener(() => ClickWearButton(id));
        // Reached by wearable tiles only, so an item still for sale never enters SideStoryId.
        if (entry["isStory"].Text == ServerWords.True)
        {
            SideStoryId.Add(id);
        }

        // With nothing recorded as worn, the first entry counts as worn. MarkWornByName skips
        // these categories in that case, so the two never compete.
        if (!test && i == 0 && ((category == "clothes" && curWearing.Length == 0) || (category == "background" && curBg.Length == 0)))
        {
            beforeObj = MarkWorn(tile);
        }
    }

    private static void ButtonLabel(SceneObject tile, string text)
    {
        if (tile.Find("Button/Text")?.GetComponent<Label>() is { } label)
        {
            label.Text = text;
        }
    }

    /// <summary>Hides the tile's action button; the marker kept is that button.</summary>
    private static SceneObject? MarkWorn(SceneObject? tile)
    {
        // A missing tile or button gives null, which callers use to keep their earlier marker.
        var marker = tile?.Find("Button");
        ShowWorn(marker, true);
        return marker;
    }

    /// <summary>
    /// A tile's worn ribbon shows exactly while its badge is hidden: the badge is see-through, and
    /// "✓ 착용 중" read through "착용" or a price as a ghost of a second label.
    /// </summary>
    private static void ShowWorn(SceneObject? marker, bool worn)
    {
        if (marker is null)
        {
            return;
        }

        marker.SetActive(!worn);
        marker.Parent?.Find("Worn")?.SetActive(worn);
    }

    /// <summary>
    /// Clothes and background share beforeObj, while face and hair each have their own marker
    /// because both can be worn at once. A worn item without a tile in this list leaves the marker
    /// as it was.
    /// </summary>
    private void MarkWornByName(string category)
    {
        switch (category)
        {
            case "clothes" when curWearing.Length > 0:
                beforeObj = MarkWorn(ItemPos.Find(curWearing)) ?? beforeObj;
                break;
            case "accessory":
                if (curFace.Length > 0)
                {
                    beforeObj_f = MarkWorn(ItemPos.Find(curFace)) ?? beforeObj_f;
                }

                if (curhair.Length > 0)
                {
                    beforeObj_h = MarkWorn(ItemPos.Find(curhair)) ?? beforeObj_h;
                }

                break;
            case "background" when curBg.Length > 0:
                beforeObj = MarkWorn(ItemPos.Find(curBg)) ?? beforeObj;
                break;
        }
    }

    public async Task SetItemThumb(string param, SceneObject item)
    {
        // The list may be rebuilt while the picture loads, so the tile is tested for destruction
        // only after the await.
        if (await Picture("mymaid/" + Uri.EscapeDataString(param) + ".png", param) is not { } sprite || item.IsDestroyed || item.GetComponent<Image>() is not { } image)
        {
            return;
        }

        image.Sprite = sprite;
    }

    public async Task SetBgItem(string param)
    {
        // Recorded before any await, and for the built-in room too: if b_0 is chosen while another
        // picture downloads, that picture finds a different name here and is dropped.
        bgWanted = param;
        var image = BackgroundObj.GetComponent<Image>();
        if (param == "b_0")
        {
            if (image is not null)
            {
                image.Sprite = b_0;
            }

            return;
        }

        if (await Picture("mymaid/bg/" + Uri.EscapeDataString(param) + ".png", param) is not { } sprite || image is null)
        {
            return;
        }

        if (bgWanted != param)
        {
            // A room chosen after this one was asked for wins, whichever picture arrives last.
            return;
        }

        image.Sprite = sprite;
        // A fade already running is not restarted; the new sprite simply continues under it.
        if (FadeAni.ins is { isPlaying: false } fade && fade.fadeImage == image)
        {
            // The new picture starts from transparent rather than showing fully for a frame.
            image.Alpha = fade.start;
            fade.StartFadeAnim();
        }
    }

    public void DeAcitveLoading() => LoadingObj.SetActive(false);

    /// <summary>A picture from the asset host, or null (logged) when it fails or is no picture.</summary>
    private async Task<Sprite?> Picture(string path, string name)
    {
        var result = await Host.Http.Get(InitManager.assetUrl + path);
        if (ServerCall.Failed(result))
        {
            return null;
        }

        // A request can succeed and still carry a fail answer or bytes that do not decode, so both
        // are ruled out before a sprite is returned.
        if (Answer.IsFail(result.Text) || Sprite.DecodeReloadable(name, result.Bytes) is not { } sprite)
        {
            ServerCall.Log("picture unusable: " + path);
            return null;
        }

        return sprite;
    }

    private static string Text(int n) => n.ToString(CultureInfo.InvariantCulture);
}
