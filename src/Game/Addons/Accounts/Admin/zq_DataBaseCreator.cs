/*
 * Queries the Creator script and turns its answer into a checklist for whoever sets up the
 * backend. Start runs the diagnostic once; RunDiagnostic clears the old output, posts the request,
 * stores the parsed reply in response and calls ShowResults. Each fact ends up in Results and,
 * where the template and panel exist, as a row on screen, while advice gathers in a separate log.
 * Some facts are judged alone, others by comparing the server's value with the client's settings.
 */
using System.Globalization;
using System.Text;
using Engine;
using Engine.UI;
using TARQ.Runtime;

/// <summary>
/// The set-up diagnostic: asks the backend what it is (store, tables, key, versions) and lists each fact as a
/// row, good or bad, with a line of advice for each bad one; then checks the shared secret key.
/// </summary>
public sealed class zq_DataBaseCreator : zq_LoginWoxBase
{
    /// <summary>The host path of a new set-up, before anyone points it at their own backend.</summary>
    public const string ExampleUrl = "https://example.com/backend/";
    public const string DefaultSecretKey = "583921";

    /// <summary>
    /// The reply nests its facts under a "data" key; when that is missing, ShowResults reports a
    /// diagnostic error and adds no rows.
    /// </summary>
    public sealed class ServerResponse
    {
        public Data? data;
    }

    /// <summary>
    /// The field names stand for the keys of the JSON reply, so they have to stay as the server
    /// spells them. The initial values, such as version "0", describe a server that reported
    /// nothing.
    /// </summary>
    public sealed class Data
    {
        public bool seclib_exist, shop_ready, clan_ready;
        public string game_version = "0";
        public bool p2p, db_reacheable, db_table;
        public string phpversion = "Undefined";
        public bool mailer_exist, mail_script, db_info_changed;
    }

    /// <summary>
    /// Neutral marks a fact that is neither good nor bad, such as the PHP version; its row keeps
    /// the template's text colour.
    /// </summary>
    public enum Verdict { Positive, Negative, Neutral }

    public GameObject? RowTemplate;
    public Transform? RowsPanel;
    public Color positiveColor = new(0.35f, 0.85f, 0.4f, 1f);
    public Color negativeColor = new(0.95f, 0.3f, 0.25f, 1f);
    public Text? LogText;
    public ServerResponse? response;
    public readonly List<(string Title, string Value, Verdict Verdict)> Results = new();
    readonly List<GameObject> rows = new();
    readonly StringBuilder log = new();
    /// <summary>
    /// Limits only the automatic run from Start; RunDiagnostic can be called again at any time.
    /// </summary>
    bool ran;

    protected override void Start()
    {
        if (ran) return;
        ran = true;
        RunDiagnostic();
    }

    public void RunDiagnostic()
    {
        // Emptied before the request, so a repeated run replaces the earlier rows and advice
        // instead of adding to them.
        Clear();
        var form = new WebForm();
        form.AddField("type", "6");
        // Off loopback the backend answers only an admin's session.
        if (zq_DataBase.Instance != null) form.AddField("sid", AppSession.IdText);
        WebRequest.POST(GetURL(zq_LoginWoxDataBase.URLType.Creator), form, result =>
        {
            // Only status 202 carries a diagnostic, so it is let through even if the result is
            // flagged as an error. A plain 200 passes this test but stops at the next one as
            // "Wrong Response (200)".
            if (result.isError && result.HTTPCode != 202)
            {
                AppendDiagnosticLine("Error: " + result.ErrorText);
                string host = PavixSettings?.PhpHostPath ?? "";
                if (result.HTTPCode == 404)
                {
                    AppendDiagnosticLine("The URL set in LoginDataBaseWox -> PhpHostPath is not reachable, make sure that it is right.");
                    // A 404 on an HTTPS address gets a second hint, about the certificate.
                    if (host.StartsWith("https", StringComparison.OrdinalIgnoreCase))
                        AppendDiagnosticLine("You defined a HTTPS URL, make sure you have a valid SSL Certificated in your server, otherwise use HTTP.");
                }
                else if (result.HTTPCode == 401) AppendDiagnosticLine("The directory of URL set in LoginDataBaseWox -> PhpHostPath doesn't have execute permissions and required authentication.");
                else if (result.HTTPCode == 403) AppendDiagnosticLine("The directory of URL set in LoginDataBaseWox -> PhpHostPath doesn't have execute permission.");
                return;
            }
            if (result.HTTPCode != 202)
            {
                AppendDiagnosticLine(string.Format(CultureInfo.InvariantCulture, "Wrong Response ({0}): {1}", result.HTTPCode, result.RawText));
                return;
            }
            // ShowResults takes no argument and reads this field, so it has to be set first.
            response = result.FromJson<ServerResponse>();
            ShowResults();
        });
    }

    public void ShowResults()
    {
        if (response?.data is not { } data)
        {
            AppendDiagnosticLine("Diagnostic error.");
            return;
        }
        var settings = PavixSettings;
        string host = settings?.PhpHostPath ?? "";
        bool example = host.Equals(ExampleUrl, StringComparison.OrdinalIgnoreCase);
        Row("URL", example ? "Example Url" : "Assigned", !example, "Still using the example URL, make sure to assign your own URL in LoginDataBaseWox -> PhpHostPath");
        AppendResultLine("Using HTTPS", host.StartsWith("https", StringComparison.OrdinalIgnoreCase) ? "Yes" : "No", Verdict.Neutral);
        Row("DataBase Connection", data.db_reacheable ? "Reachable" : "Unreachable", data.db_reacheable,
            "Can't establish connection with the DataBase, make sure your setup your DB information in the zq_Common.php script in your server.");
        Row("DataBase Credentials", data.db_info_changed ? "Defined" : "Undefined", data.db_info_changed, "You haven't set up your database credentials in zq_Common.php");
        Row("DataBase Tables", data.db_table ? "Created" : "Not Found", data.db_table,
            "One or more tables were not found in the database, make sure you did run the table creation from the Pavix Wox setup documentation.");
        AppendResultLine("PHP Version", data.phpversion, Verdict.Neutral);
        string gameVersion = zq_GameData.Instance?.GameVersion ?? "";
        // The versions are compared as exact text: "1.0" against "1.0.0" is a mismatch, and the
        // row then reads "1.0 No Match".
        bool sameVersion = data.game_version == gameVersion;
        Row("Game Version", sameVersion ? data.game_version : data.game_version + " No Match", sameVersion,
            "Server-side defined game version and client game version doesn't match, make sure to match them (zq_Common.php -> GAME_VERSION and GameData -> GameVersion)");
        // Agreement is what counts, not whether encryption is on: off on both sides is a good row
        // reading "Disabled". Missing settings count as off.
        bool sameP2p = data.p2p == (settings?.PeerToPeerEncryption ?? false);
        Row("Peer To Peer Encryption", data.p2p ? "Enabled" : "Disabled", sameP2p,
            "Peer To Peer enable status from server and client side doesn't match,  make sure to match them (zq_Common.php -> PER_TO_PER_ENCRYPTION and LoginDataBaseWox -> Peer To Peer Encryption)");
        Row("Security Library", data.seclib_exist ? "Present" : "Not Found", data.seclib_exist, "The phpseclib is not present in your server directory, make sure to upload it.");
        // A missing mail script gives advice only; the row that follows is about the mailer
        // library.
        if (!data.mail_script) AppendDiagnosticLine("The Mailer script was not found, if you upgrade from an older version, make sure to update your PHP scripts.");
        Row("Mailer Library", data.mailer_exist ? "Present" : "Not Found", data.mailer_exist, "The phpmailer is not present in your server directory, make sure to upload it.");
        Row("Shop Addon", data.shop_ready ? "Present" : "Not Found", data.shop_ready, "Shop addon is enabled but the server script has not been uploaded yet.");
        // Added directly rather than through Row, so a missing clan addon shows as bad without a
        // line of advice.
        AppendResultLine("Clan Addon", data.clan_ready ? "Present" : "Not Found", data.clan_ready ? Verdict.Positive : Verdict.Negative);
        if (SecretKeyWarning(settings?.SecretKey ?? "") is { } warning) AppendDiagnosticLine(warning);
    }

    /// <summary>The warning for a default or short shared secret key, or null for a key of 6 characters or more.</summary>
    public static string? SecretKeyWarning(string key)
    {
        // The default key needs its own test before the length check, because its six characters
        // would pass that one.
        if (key == DefaultSecretKey)
            return "You are using the default secret key (" + DefaultSecretKey + "), which is too vulnerable, change it for a stronger one (make sure to change in zq_Common.php too)";
        if (key.Length <= 5) return "You are using a weak secret key, change it for an stronger one (make sure to change in zq_Common.php too)";
        return null;
    }

    /// <summary>
    /// The advice is written only for a bad fact, while the row is added either way.
    /// </summary>
    void Row(string title, string value, bool positive, string advice)
    {
        if (!positive) AppendDiagnosticLine(advice);
        AppendResultLine(title, value, positive ? Verdict.Positive : Verdict.Negative);
    }

    /// <summary>
    /// The log keeps growing until Clear, and the whole text is written to the label each time.
    /// </summary>
    public void AppendDiagnosticLine(string text)
    {
        log.Append("[*] ").Append(text).Append('\n');
        if (LogText != null) LogText.text = log.ToString();
    }

    public void AppendResultLine(string title, string value, Verdict verdict)
    {
        // Recorded before the check for a template and panel, so Results is complete even when
        // nothing can be drawn.
        Results.Add((title, value, verdict));
        if (RowTemplate == null || RowsPanel == null) return;
        var row = Instantiate(RowTemplate, RowsPanel);
        row.SetActive(true);
        // Inactive texts are included so that hidden cells count too. The first two found are
        // title and value, so their order in the template matters; with fewer than two the row
        // keeps the template's own text.
        var cells = row.GetComponentsInChildren<Text>(includeInactive: true);
        if (cells.Length >= 2)
        {
            cells[0].text = title;
            cells[1].text = value;
            if (verdict != Verdict.Neutral) cells[1].color = verdict == Verdict.Positive ? positiveColor : negativeColor;
        }
        rows.Add(row);
    }

    void Clear()
    {
        // The row objects have to be destroyed before the list is emptied, as it holds the
        // references needed to remove them from the screen.
        foreach (var row in rows) Destroy(row);
        rows.Clear();
        Results.Clear();
        log.Clear();
        if (LogText != null) LogText.text = "";
    }
}
