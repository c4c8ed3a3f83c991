/*
 * Lists the pictures the player has unlocked on two tabs, fetches them into slots and opens one in
 * a viewer. Awake or ClickBtn starts GetPreview or GetIllust; the answer goes through
 * ParseData_preview or ParseData to ReadList, which sizes ImageList, and LoadPictures then fills
 * the slots and ImageList one picture at a time. Both tabs share ImageList and each list read
 * replaces it, so an index given to Open means a position in the list read last.
 */
using Briarhall.Game.Core;
using Briarhall.Game.Services;
using Briarhall.Game.Startup;
using Briarhall.Platform.Assets;
using Briarhall.Platform.Engine;
using Briarhall.Platform.Json;
using Briarhall.Platform.Net;
using Briarhall.Platform.UI;
using Briarhall.Story;

namespace Briarhall.Game.Gallery;

/// <summary>
/// The gallery: the illustrations and the episode previews the player has unlocked, read from the
/// server, fetched one after another into the tab's slots, and opened full size.
/// </summary>
public sealed partial class GalleryManager : ViewedComponent<GalleryManagerView>
{
    /// <summary>How many slots a "noData" answer puts the placeholder back on.</summary>
    public const int ResetSlots = 6;

    /// <summary>
    /// An entry stays null until its picture has loaded, and for good if the fetch fails or the tab
    /// has no slot for it.
    /// </summary>
    public Sprite?[] ImageList = [];

    /// <summary>
    /// Names of the illustrations here, of the previews in json2. A "noData" answer leaves the
    /// earlier names in place but starts no loading from them.
    /// </summary>
    private JsonTree? json;
    private JsonTree? json2;

    protected override void Awake()
    {
        Run(GetPreview());
        loading.SetActive(true);
    }

    protected override void Start()
    {
        OriginImage.SetActive(false);
        OriginImage_pre.SetActive(false);
        hq_scroll.SetActive(false);
    }

    /// <summary>
    /// Each click asks the server again, even for the tab already showing; a word other than these
    /// two does nothing.
    /// </summary>
    public void ClickBtn(string a)
    {
        switch (a)
        {
            case "preview":
                SetPicture(pre_btn, pre_active_btn);
                SetPicture(hq_btn, hq_btn_i);
                pre_scroll.SetActive(true);
                hq_scroll.SetActive(false);
                loading.SetActive(true);
                Run(GetPreview());
                break;
            case "hq":
                SetPicture(pre_btn, pre_btn_i);
                SetPicture(hq_btn, hq_active_btn);
                pre_scroll.SetActive(false);
                hq_scroll.SetActive(true);
                loading.SetActive(true);
                Run(GetIllust());
                break;
        }
    }

    public void ShowOriginImage(int n) => Open(OriginImage, n);

    public void ShowOriginImage_pre(int n) => Open(OriginImage_pre, n);

    /// <summary>
    /// Undoes Open for either viewer, so it need not know which one is showing.
    /// </summary>
    public void DeActiveImage()
    {
        OriginImage.SetActive(false);
        OriginImage_pre.SetActive(false);
        Tab.SetActive(true);
        BannerAdManager.ins?.ShowBanner();
    }

    public void ClickBack() => Host.LoadScene("Main");

    public async Task GetIllust()
    {
        var result = await ServerCall.Get(ServerScripts.GetUser, ("mode", ServerModes.Gallery), ("uid", ServerTool.GetUID()));
        if (ServerCall.Failed(result))
        {
            return;
        }

        ServerCall.Log(result.Text);
        ParseData(result.Text);
    }

    public async Task GetPreview()
    {
        var result = await ServerCall.Get(ServerScripts.GetUser, ("mode", ServerModes.GalleryPreview), ("uid", ServerTool.GetUID()));
        if (ServerCall.Failed(result))
        {
            return;
        }

        ServerCall.Log(result.Text);
        ParseData_preview(result.Text);
    }

    public void ParseData(string parse)
    {
        // ReadList has already resized ImageList when it returns, so the length passed on is the
        // number of names.
        if (ReadList(parse, "hq", GalleryList_hq, HQ_default) is { } list)
        {
            json = list;
            Run(SetIllust(ImageList.Length));
        }
    }

    public void ParseData_preview(string parse)
    {
        if (ReadList(parse, "preview", GalleryList_preview, Preview_default) is { } list)
        {
            json2 = list;
            Run(SetPreview(ImageList.Length));
        }
    }

    public Task SetIllust(int param) => LoadPictures(json, "illust/", GalleryList_hq, param);

    public Task SetPreview(int param) => LoadPictures(json2, "preview/", GalleryList_preview, param);

    /// <summary>The list's names, or null after "noData" (the first slots get their placeholder back).</summary>
    private JsonTree? ReadList(string parse, string tab, IReadOnlyList<SceneObject> slots, Sprite? placeholder)
    {
        // The bare status word must be caught before Answer.Rows, which expects a document with a
        // "data" array.
        if (Answer.Status(parse) == ServerWords.NoData)
        {
            Count?.Read(tab, null);
            ImageList = [];
            for (var i = 0; i < ResetSlots && i < slots.Count; i++)
            {
                SetPicture(slots[i], placeholder);
            }

            loading.SetActive(false);
            return null;
        }

        // Throws AnswerFormatException when "data" is not an array, before ImageList or the count
        // changes.
        var names = Answer.Rows(parse);
        ImageList = new Sprite?[names.Count];
        Count?.Read(tab, names);
        return names;
    }

    /// <summary>Strictly one picture after another, in list order, into the slots there are.</summary>
    private async Task LoadPictures(JsonTree? names, string folder, IReadOnlyList<SceneObject> slots, int param)
    {
        if (names is null)
        {
            return;
        }

        // With 12 names and 9 slots, 9 pictures are fetched and the last 3 entries of ImageList
        // stay null.
        for (var i = 0; i < param && i < slots.Count; i++)
        {
            var name = names[i].Text;
            var result = await Host.Http.Get(InitManager.assetUrl + folder + name + ".png");
            // A failure costs only its own slot: the index still advances, so later pictures keep
            // their list position.
            if (ServerCall.Failed(result))
            {
                continue;
            }

            // A request that succeeded can still carry the fail word or bytes that do not decode
            // as a picture.
            if (result.Text == ServerWords.Fail || Sprite.DecodeReloadable(name, result.Bytes) is not { } sprite)
            {
                ServerCall.Log("picture not loaded: " + folder + name);
                continue;
            }

            SetPicture(slots[i], sprite);
            // Another list read during the await may have put a shorter array here, and the index
            // would then be out of range.
            if (i < ImageList.Length)
            {
                ImageList[i] = sprite;
            }

            // The loading display goes at the first picture that arrives, not after the last.
            loading.SetActive(false);
        }
    }

    private void Open(SceneObject viewer, int n)
    {
        // With 3 entries, 0 to 2 pass while -1 and 3 are ignored; after "noData" no index passes.
        if (n >= ImageList.Length || n < 0)
        {
            return;
        }

        SetPicture(viewer.Find("Picture") ?? viewer, ImageList[n]);
        // A picture not loaded still opens the viewer, but without the full screen button.
        viewer.Find(GalleryFullScreen.ButtonName)?.SetActive(ImageList[n] is not null);
        viewer.SetActive(true);
        Tab.SetActive(false);
        BannerAdManager.ins?.HideBanner();
    }

    private static void SetPicture(SceneObject o, Sprite? sprite)
    {
        if (o.GetComponent<Image>() is { } image)
        {
            image.Sprite = sprite;
        }
    }
}
