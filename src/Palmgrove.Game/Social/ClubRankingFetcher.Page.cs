/*
 * Fills the ranking screen with the rows of the current page, spread over time by a coroutine.
 * GeneratePage clears the old page and starts the coroutine, which reads currentList from
 * currentPageStartIndex, so both must be set and the page's clubs read before the call. Pictures
 * load on their own and may arrive after their row, or the whole page, is done. The
 * generateCoroutine field is non-null while rows are still being added, and PageDone relies on
 * that.
 */
using System.Globalization;
using Palmgrove.Platform.Interface;

namespace Palmgrove.Game.Social;

// A page of rows, added one after another; every new page stops the one being added and clears the rows first.
public sealed partial class ClubRankingFetcher
{
    public const float FirstWait = 0.05f;
    public const float RowWait = 0.2f;

    void GeneratePage()
    {
        backButton?.SetActive(false);
        if (generateCoroutine is not null)
        {
            // Stopped before the rows go, or the old coroutine would go on adding its rows to the
            // new page.
            StopCoroutine(generateCoroutine);
            generateCoroutine = null;
        }
        foreach (var row in rows)
        {
            Destroy(row);
        }
        rows.Clear();
        generateCoroutine = StartCoroutine(GeneratePageCoroutine());
    }

    IEnumerator GeneratePageCoroutine()
    {
        yield return new WaitForSeconds(FirstWait);
        // The last page may be short: with 20 clubs read, start 16 and a page of 8, end is 20 and
        // four rows come, at 0, -100, -200 and -300 with the default spacing.
        var end = Math.Min(currentPageStartIndex + Page, currentList.Count);
        for (var i = currentPageStartIndex; i < end; i++)
        {
            if (rankingSlotPrefab is null || rankingParent is null)
            {
                break;
            }
            var club = currentList[i];
            var row = Instantiate(rankingSlotPrefab, rankingParent);
            if (row.transform is RectTransform rect)
            {
                rect.anchoredPosition = new Vector2(0, verticalSpacing * (i - currentPageStartIndex));
            }
            foreach (var text in row.GetComponentsInChildren<Text>(true))
            {
                var name = text.gameObject.name.ToLowerInvariant();
                if (name.Contains("name", StringComparison.Ordinal))
                {
                    text.text = club.clubName;
                }
                else if (name.Contains("point", StringComparison.Ordinal))
                {
                    text.text = club.points.ToString(CultureInfo.InvariantCulture);
                }
                else if (name.Contains("ranking", StringComparison.Ordinal))
                {
                    text.text = "#" + club.ranking.ToString(CultureInfo.InvariantCulture);
                }
            }
            rows.Add(row);
            var image = row.GetComponentsInChildren<RawImage>(true).LastOrDefault(r => r.gameObject.name == "ScarfImage");
            if (image is not null && club.imageUrl.Length > 0)
            {
                DownloadAndAssignImage(club.imageUrl, image).Forget();
            }
            yield return new WaitForSeconds(RowWait);
        }
        backButton?.SetActive(true);
        UpdatePaginationButtons();
        // Cleared only at the end, so PageDone stays false until the last row's wait is over.
        generateCoroutine = null;
    }

    void UpdatePaginationButtons()
    {
        if (prevPageButton is not null)
        {
            prevPageButton.interactable = currentPageStartIndex > 0;
        }
        if (nextPageButton is not null)
        {
            // ShowPage reads one club past the page for this test: at start 8 with 8 rows it asks
            // for 17, and only a 17th club turns the button on.
            nextPageButton.interactable = currentPageStartIndex + Page < currentList.Count;
        }
    }

    // A picture that finishes after its row went comes to nothing.
    static async Task DownloadAndAssignImage(string url, RawImage targetImage)
    {
        var texture = await PictureDownloader.Current.DownloadAsync(url);
        if (texture is null)
        {
            Debug.LogWarning("Failed to load image: no picture came from the scarf's address.");
            return;
        }
        // The row can be destroyed during the download; the texture then has no user left and is
        // destroyed here, or it would stay in memory.
        if (!targetImage)
        {
            Destroy(texture);
            return;
        }
        var previous = targetImage.texture;
        targetImage.texture = texture;
        if (previous is not null && previous != texture)
        {
            Destroy(previous);
        }
    }
}
