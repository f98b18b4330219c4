using System.Collections;
using Bluelight.Host.Core;
using Bluelight.Host.Logging;
using Bluelight.Host.Net;
using Bluelight.Host.Ui;

namespace Bluelight.Game.Promo;

/// <summary>
/// A promotion tile: the picture of one feed entry, and a button that opens the entry's link. The
/// picture stays off until the entry has an image; a tile whose entry lacks its image or link
/// fetches it itself and stores it in the shared entry.
/// </summary>
public sealed class LoadCp : Component
{
    /// <summary>Index of the tile's entry in the feed.</summary>
    public int CpID;

    /// <summary>The picture. Its object also carries the button and a first child shown with the picture.</summary>
    public RawImage? YourRawImage;

    /// <summary>The picture is on and the button can be pressed.</summary>
    public bool IsShown => YourRawImage is { Enabled: true, Texture: not null };

    protected override void OnStart()
    {
        if (YourRawImage is null)
        {
            Log.Warning("promotion tile {Tile} has no picture to show", SceneObject.Name);
            return;
        }

        YourRawImage.Enabled = false;
        if (Entry() is not { } entry)
        {
            return;
        }

        // Like the feed, a tile asks the network for nothing before the player agreed.
        bool mayFetch = cpManager.instance!.Downloading;
        if (entry.CpTexture is { } texture)
        {
            Apply(texture);
        }
        else if (mayFetch)
        {
            StartRoutine(FetchImage(entry));
        }

        if (entry.Link is null && mayFetch)
        {
            StartRoutine(FetchLink(entry));
        }
    }

    protected override void OnDestroyed() => Engine.Http.CancelOwnedBy(this);

    /// <summary>Button action: opens the entry's link as it is at the moment of the press.</summary>
    public void OpenLink()
    {
        string? link = Entry()?.Link;
        if (link is null)
        {
            // Neither the feed nor this tile got a link yet: there is nothing to open.
            Log.Information("promotion tile {CpID} has no link yet; nothing opened", CpID);
            return;
        }

        Log.Information("link is {Link:l}", LogText.Escape(link));
        StoreLinks.Open(Engine, link);
    }

    private cpManager.Links? Entry()
    {
        cpManager? feed = cpManager.instance;
        if (feed is null || feed.IsDestroyed)
        {
            Log.Warning("promotion tile {CpID} finds no running feed", CpID);
            return null;
        }

        if (CpID < 0 || CpID >= feed._links.Length)
        {
            Log.Warning("promotion tile {CpID} is outside the feed's {Count} entries", CpID, feed._links.Length);
            return null;
        }

        return feed._links[CpID];
    }

    private void Apply(Host.Rendering.TextureImage texture)
    {
        RawImage picture = YourRawImage!;
        picture.Texture = texture;
        picture.Enabled = true;
        if (picture.SceneObject.GetComponent<Button>() is { } button)
        {
            button.Interactable = true;
        }

        if (picture.SceneObject.Children.Count > 0)
        {
            picture.SceneObject.Children[0].Show();
        }
    }

    private IEnumerator FetchImage(cpManager.Links entry)
    {
        HttpGet get = Engine.Http.GetImage(entry.ImageUrl, this);
        yield return get;
        if (get.Succeeded && get.Texture is { } texture)
        {
            entry.CpTexture = texture;
            Apply(texture);
        }
    }

    private IEnumerator FetchLink(cpManager.Links entry)
    {
        HttpGet get = Engine.Http.GetText(entry.TextUrl, this);
        yield return get;
        if (get.Succeeded)
        {
            Log.Information("promotion tile link: {Text:l}", LogText.Escape(get.Text));
            entry.Link = get.Text;
        }
    }
}
