/*
 * Fetches the accounts page by page from the Admin script and shows each as a row made from
 * RowTemplate. Start and ChangePage lead to GetUserList, which posts currentPage and usersPerPage
 * and passes the answer to ShowList; that rebuilds the rows and the page label. The rows list
 * holds what is on show, and pages is set only by a page that has users.
 */
using System.Globalization;
using Engine;
using Engine.UI;

/// <summary>All accounts, a page at a time, each row opening the player's page.</summary>
public sealed class zq_AdminUserList : zq_LoginWoxBase
{
    public int usersPerPage = 10;
    public GameObject? RowTemplate;
    public Transform? RowsPanel;
    public zq_AdminUserPanel? userPanel;
    public Text? paginationText;
    public int currentPage = 1;
    public int pages;
    public bool firstFetch;
    public readonly List<zq_AdminUserListRow> rows = new();

    protected override void Start()
    {
        // Skips the fetch when an answer has already come, for example because GetUserList was
        // called before Start.
        if (!firstFetch) GetUserList();
    }

    public void GetUserList()
    {
        zq_AdminWindowManager.SetLoading(true);
        var form = CreateForm(FormHashParm.Name, true);
        zq_DataBaseUtils.AddSecureField(form, "type", 9);
        zq_DataBaseUtils.AddSecureField(form, "count", usersPerPage);
        zq_DataBaseUtils.AddSecureField(form, "page", currentPage);
        WebRequest.POST(GetURL(zq_LoginWoxDataBase.URLType.Admin), form, result =>
        {
            // Set before the checks, so a failed answer counts as the first fetch too; the loading
            // state is likewise ended on every outcome.
            firstFetch = true;
            zq_AdminWindowManager.SetLoading(false);
            if (result.isError)
            {
                result.PrintError();
                return;
            }
            if (result.HTTPCode == 204)
            {
                // The empty list clears the old rows and redraws the label, while pages keeps its
                // value.
                ShowList(new PavixDatabaseUserList());
                zq_AdminWindowManager.Log("No users found");
                return;
            }
            var list = result.FromJson<PavixDatabaseUserList>();
            if (list is null) result.Print(true);
            else if (list.users.Count == 0) zq_AdminWindowManager.Log("No users found");
            else ShowList(list);
        });
    }

    public void ShowList(PavixDatabaseUserList list)
    {
        foreach (var row in rows) Destroy(row.gameObject);
        rows.Clear();
        if (RowTemplate != null && RowsPanel != null)
            foreach (var user in list.users)
            {
                var made = Instantiate(RowTemplate, RowsPanel);
                made.SetActive(true);
                if (made.GetComponent<zq_AdminUserListRow>() is { } row)
                {
                    row.Set(user, this);
                    rows.Add(row);
                }
            }
        // An empty page past the end keeps the count of the last full answer.
        if (list.users.Count > 0) pages = list.GetPagesCount(usersPerPage);
        if (paginationText != null) paginationText.text = string.Format(CultureInfo.InvariantCulture, "{0}/{1}", currentPage, pages);
    }

    public void ChangePage(bool forward)
    {
        if (pages <= 0) return;
        // Stepping back from page 1 leaves by the last branch, so no request is sent and
        // currentPage does not drop to 0.
        if (forward) currentPage++;
        else if (currentPage > 1) currentPage--;
        else return;
        GetUserList();
    }
}
