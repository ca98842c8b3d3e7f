using System.Globalization;
using System.Text.Json.Nodes;
using Engine;

/// <summary>
/// A batch of account-column changes: the keys and the values travel as two "|"-joined fields, and the backend
/// writes value i into column i. Keys are unique; values lose the list separators so columns never shift.
/// </summary>
public sealed class PavixUpdateFields
{
    public sealed class Data
    {
        public string Key = "";
        public string Value = "";
    }

    public sealed class DataJson
    {
        public string Key = "";
        public JsonNode? Value;
    }

    public List<Data>? datas;
    public List<DataJson>? datasJson;

    public void AddField(string key, int value) => AddField(key, value.ToString(CultureInfo.InvariantCulture));

    public void AddField(string key, string value) => Add(key, zq_DataBaseUtils.SanitazeString(value ?? ""));

    /// <summary>A value kept as given (the wallet's key store); one with a "|" would shift the columns and is refused.</summary>
    public void AddPureField(string key, string value)
    {
        if ((value ?? "").Contains('|'))
        {
            Log.Error($"The value of '{key}' can't contain '|'.");
            return;
        }
        Add(key, value ?? "");
    }

    public void AddPureFieldJson(string key, JsonNode? value)
    {
        if (!CanAdd(key, datasJson?.Select(d => d.Key))) return;
        (datasJson ??= new()).Add(new DataJson { Key = zq_DataBaseUtils.SanitazeString(key), Value = value });
    }

    /// <summary>Adds the "key" and "values" fields, protected; nothing when the batch is empty.</summary>
    public WebForm AddToWebForm(WebForm form)
    {
        if (datas is not { Count: > 0 }) return form;
        zq_DataBaseUtils.AddSecureField(form, "key", GetKeysAsString());
        zq_DataBaseUtils.AddSecureField(form, "values", GetValuesAsString());
        return form;
    }

    public string GetKeysAsString() => datas is null ? "" : string.Join("|", datas.Select(d => d.Key));

    public string GetValuesAsString() => datas is null ? "" : string.Join("|", datas.Select(d => d.Value));

    void Add(string key, string value)
    {
        if (!CanAdd(key, datas?.Select(d => d.Key))) return;
        (datas ??= new()).Add(new Data { Key = zq_DataBaseUtils.SanitazeString(key), Value = value });
    }

    static bool CanAdd(string key, IEnumerable<string>? existing)
    {
        if (existing != null && existing.Contains(key))
        {
            Log.Error(string.Format(CultureInfo.InvariantCulture, "A key '{0}' already exist in this list.", key));
            return false;
        }
        if (string.IsNullOrEmpty(key))
        {
            Log.Error("The 'key' value can't be null.");
            return false;
        }
        return true;
    }
}
