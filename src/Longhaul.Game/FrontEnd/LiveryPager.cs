using System.Globalization;
using Longhaul.Engine;
using Longhaul.Engine.UI;

namespace Longhaul.Game.FrontEnd;

/// <summary>The livery tab's buttons: one page of numbered liveries at a time, each showing its own picture.</summary>
public sealed class LiveryPager : Component
{
    /// <summary>The menu whose liveries these are.</summary>
    public MenuManager? menu;

    /// <summary>The buttons' picture and number label, in order.</summary>
    public List<(Image Picture, Text Number)> cells = new();

    /// <summary>Buttons per page.</summary>
    public int perPage = 16;

    /// <summary>The page shown.</summary>
    public int page;

    /// <summary>Shows "Page n of m".</summary>
    public Text? pageText;

    /// <summary>Names the livery on offer.</summary>
    public Text? offerText;

    private int Count => menu?.liveryCount ?? 0;

    private int Pages => Math.Max(1, (Count + perPage - 1) / Math.Max(1, perPage));

    /// <inheritdoc />
    protected override void OnEnable() => ShowPage();

    /// <summary>Turns the page (wrapping round at either end).</summary>
    public void Turn(int by)
    {
        page = ((page + by) % Pages + Pages) % Pages;
        ShowPage();
        SndPlayer.playClick();
    }

    /// <summary>Previews the livery of a button of this page.</summary>
    public void Preview(int slot)
    {
        var number = page * perPage + slot;
        if (menu is null || number >= Count)
        {
            return;
        }
        menu.PasangLivery(number);
        if (offerText is not null)
        {
            offerText.Value = string.Format(CultureInfo.CurrentCulture, "Livery {0}", number);
        }
    }

    private void ShowPage()
    {
        for (var i = 0; i < cells.Count; i++)
        {
            var number = page * perPage + i;
            var (picture, label) = cells[i];
            var shown = number < Count;
            picture.Owner.SetActive(shown);
            if (shown)
            {
                picture.PictureName = MenuManager.LiveryPicture(number);
                label.Value = number.ToString(CultureInfo.CurrentCulture);
            }
        }
        if (pageText is not null)
        {
            pageText.Value = string.Format(CultureInfo.CurrentCulture, "Page {0} of {1}", page + 1, Pages);
        }
    }
}

/// <summary>While the customisation screen's livery tab is open, a picture file dropped onto the window paints the car.</summary>
public sealed class PictureDrop : Component
{
    /// <summary>The menu that paints it.</summary>
    public MenuManager? menu;

    /// <inheritdoc />
    protected override void OnUpdate()
    {
        var dropped = Runtime.Input.DroppedFiles;
        if (dropped.Count > 0 && menu is not null)
        {
            menu.UsePicture(dropped[0]);
        }
    }
}
