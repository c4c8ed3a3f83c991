using Briarhall.Game.Core;
using Briarhall.Platform.Assets;
using Briarhall.Platform.Engine;
using Briarhall.Platform.Net;
using Briarhall.Platform.UI;
using Briarhall.Story;

namespace Briarhall.Game.Home;

/// <summary>The notice bar, the notice popup and the news box with its banners.</summary>
public partial class MainManager
{
    /// <summary>Height of one news item in the list, including the gap below it.</summary>
    public float ItemPitch = 300;

    /// <summary>
    /// Flipped by DayOffCheck, not set from the toggle's value, so it matches the box only while
    /// both start out unticked.
    /// </summary>
    private bool dayoff;

    // The box opens by itself on the first home screen of a launch (the one right after sign-in).
    private static bool newsOpenedThisLaunch { get => V.newsOpenedThisLaunch; set => V.newsOpenedThisLaunch = value; }

    public bool DayOff => dayoff;

    /// <summary>The notice bar's text in the chosen language; in Japanese the Korean one stands in where the server has none.</summary>
    public async Task GetNotice_Android()
    {
        if (LangNum == 1 && await GetNotice(ServerModes.NoticeJp))
        {
            return;
        }

        await GetNotice(ServerModes.Notice);
    }

    public async Task GetNotice_Ios() => await GetNotice(ServerModes.NoticeIos);

    private async Task<bool> GetNotice(string mode)
    {
        var asked = LangNum;
        var result = await ServerCall.Get(ServerScripts.GetScriptTest, ("mode", mode));
        if (ServerCall.Failed(result) || Answer.IsFail(result.Text))
        {
            return false;
        }

        var text = Answer.Rows(result.Text)[0]["content"].Text;
        if (text.Length == 0)
        {
            return false;
        }

        // A language switched while the answer was on its way has asked again in its own language.
        if (asked == LangNum)
        {
            newsbar.Text = text;
        }

        return true;
    }

    public void ShowNoticePopup()
    {
        popupTitleText.Text = "공지사항";
        popupContentText.Text = newsbar.Text;
        popup.SetActive(true);
    }

    public async Task Get_News()
    {
        // Iterates over a copy, since destroying a child can change the collection being walked.
        // Clearing first keeps a reopened box from stacking new rows on old ones.
        foreach (var child in ItemPos.Children.ToArray())
        {
            child.Destroy();
        }

        var result = await ServerCall.Get(ServerScripts.GetScriptTest, ("mode", ServerModes.News));
        if (ServerCall.Failed(result))
        {
            return;
        }

        if (Answer.Status(result.Text) == ServerWords.NoNews)
        {
            NewsBox.SetActive(false);
            return;
        }

        var rows = Answer.Rows(result.Text).Items.ToArray();
        for (var i = 0; i < rows.Length; i++)
        {
            var row = rows[i];
            var item = ItemObj.Instantiate(ItemPos, "Item" + i.ToString(System.Globalization.CultureInfo.InvariantCulture));
            // Rows are placed by index: with a pitch of 300, the third item (i = 2) sits at Y 600.
            item.Rect = item.Rect with { X = 0, Y = i * ItemPitch };
            item.SetActive(true);
            // Not awaited, so the rows all appear at once and each picture arrives in its own
            // time.
            Run(SetBanner(row["note"].Text, item));
            var url = row["content"].Text;
            item.GetComponent<Button>()?.AddListener(() => ClickBanner(url));
        }
    }

    public async Task SetBanner(string param, SceneObject item)
    {
        var (name, result) = await GetBannerPicture(param);
        if (ServerCall.Failed(result))
        {
            return;
        }

        if (result.Text == ServerWords.Fail)
        {
            ServerCall.Log(result.Text);
            return;
        }

        if (Sprite.DecodeReloadable(name, result.Bytes) is not { } sprite)
        {
            ServerCall.Log("banner is no picture: " + name);
            return;
        }

        if (item.IsDestroyed || item.GetComponent<Image>() is not { } image)
        {
            return;
        }

        image.Sprite = sprite;
        image.Color = Color.White;
        if (item.Find("Caption") is { } caption)
        {
            caption.SetActive(false);
        }
    }

    /// <summary>
    /// With 日本語 chosen, the banner's Japanese form (its words are painted in); a banner the host has
    /// no Japanese form of shows in Korean.
    /// </summary>
    private async Task<(string Name, HttpResult Result)> GetBannerPicture(string param)
    {
        var folder = GameConfig.Current.BannerBaseUrl;
        if (LangNum == 1)
        {
            var name = JapaneseForm.Of(param);
            var japanese = await Host.Http.Get(folder + name);
            if (japanese.Status != 404)
            {
                return (name, japanese);
            }
        }

        return (param, await Host.Http.Get(folder + param));
    }

    public void ShowNewsPopup()
    {
        // Setting the box notifies DayOffCheck whenever it changes, so the flag follows the box.
        DayOffToggle.IsOn = Host.Prefs.GetString(PrefKeys.DayOff) == "on";
        NewsBox.SetActive(true);
        RunInScene(Get_News);
    }

    public void DayOffCheck() => dayoff = !dayoff;

    public void HideNewsBox()
    {
        if (dayoff)
        {
            var today = Host.Calendar();
            Host.Prefs.SetString(PrefKeys.DayOff, "on");
            Host.Prefs.SetString(PrefKeys.DayOffMonth, today.ToString("MM", System.Globalization.CultureInfo.InvariantCulture));
            Host.Prefs.SetString(PrefKeys.DayOffDay, today.ToString("dd", System.Globalization.CultureInfo.InvariantCulture));
        }
        else
        {
            Host.Prefs.SetString(PrefKeys.DayOff, "off");
        }

        NewsBox.SetActive(false);
    }

    public void ClickBanner(string url) => Host.System.OpenUrl(url);

    /// <summary>True when the player ticked "not again today" on today's date.</summary>
    public static bool DayOffToday()
    {
        var prefs = GameHost.Current.Prefs;
        var today = GameHost.Current.Calendar();
        return prefs.GetString(PrefKeys.DayOff) == "on"
            && prefs.GetString(PrefKeys.DayOffMonth) == today.ToString("MM", System.Globalization.CultureInfo.InvariantCulture)
            && prefs.GetString(PrefKeys.DayOffDay) == today.ToString("dd", System.Globalization.CultureInfo.InvariantCulture);
    }

    private void OpenNewsOncePerLaunch()
    {
        if (newsOpenedThisLaunch)
        {
            return;
        }

        // Set before the day-off test, so a launch whose news was suppressed also counts as done
        // and later visits home don't open the box.
        newsOpenedThisLaunch = true;
        if (!DayOffToday())
        {
            ShowNewsPopup();
        }
    }
}
