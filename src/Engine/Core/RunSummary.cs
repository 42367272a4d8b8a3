/*
 * Collects named values and writes them as one JSON object. Set fills a dictionary for lookup and
 * a key list for order, and ToJson walks the list so the output order is stable. ToJson does not
 * ask the contributors itself: Collect must be called first for their values to be included.
 */
using System.Globalization;
using System.Text;

namespace Bastionfall.Engine;

/// <summary>
/// The values a run reports as its one-line JSON summary. Keys keep the order they were first set.
/// Game code adds its own through <see cref="contributors"/>, asked when the summary is written.
/// </summary>
public sealed class RunSummary
{
    readonly List<string> m_Keys = new();
    readonly Dictionary<string, object> m_Values = new();

    /// <summary>Called just before the summary is written, to add current values.</summary>
    public event Action<RunSummary> contributors;

    public void Set(string key, object value)
    {
        // Only a new key joins the list, so setting an existing one changes its value but keeps
        // its place and never writes it twice.
        if (!m_Values.ContainsKey(key))
            m_Keys.Add(key);
        m_Values[key] = value;
    }

    /// <summary>
    /// Null is returned both for a missing key and for one set to null.
    /// </summary>
    public object Get(string key) => m_Values.TryGetValue(key, out var v) ? v : null;

    public void Collect() => contributors?.Invoke(this);

    public string ToJson()
    {
        var sb = new StringBuilder("{");
        for (var i = 0; i < m_Keys.Count; i++)
        {
            if (i > 0)
                sb.Append(',');
            AppendString(sb, m_Keys[i]);
            sb.Append(':');
            AppendValue(sb, m_Values[m_Keys[i]]);
        }
        return sb.Append('}').ToString();
    }

    static void AppendValue(StringBuilder sb, object v)
    {
        switch (v)
        {
            case null:
                sb.Append("null");
                break;
            case bool b:
                sb.Append(b ? "true" : "false");
                break;
            case float f:
                // JSON has no NaN or infinity, so those become null. Others are rounded to four
                // decimals, 0.33333334 giving 0.3333, with a point as separator in any culture.
                sb.Append(float.IsFinite(f) ? Math.Round(f, 4).ToString(CultureInfo.InvariantCulture) : "null");
                break;
            case double d:
                sb.Append(double.IsFinite(d) ? Math.Round(d, 4).ToString(CultureInfo.InvariantCulture) : "null");
                break;
            case int or long or uint or short or byte:
                sb.Append(Convert.ToString(v, CultureInfo.InvariantCulture));
                break;
            // A boxed enum does not match the integer cases above, so it arrives here and is
            // written by name.
            case Enum e:
                AppendString(sb, e.ToString());
                break;
            // Two entries, a with 3 and b with 1, come out as {"a":3,"b":1}; an empty map gives
            // {}.
            case IEnumerable<KeyValuePair<string, int>> map:
                // A nested object of whole numbers by name (levels and their stars).
                sb.Append('{');
                var first = true;
                foreach (var (key, value) in map)
                {
                    if (!first)
                        sb.Append(',');
                    first = false;
                    AppendString(sb, key);
                    sb.Append(':').Append(value.ToString(CultureInfo.InvariantCulture));
                }
                sb.Append('}');
                break;
            default:
                // Strings end up here, and so does any type without a case: a decimal, for
                // instance, is written as quoted text.
                AppendString(sb, v.ToString());
                break;
        }
    }

    static void AppendString(StringBuilder sb, string s)
    {
        sb.Append('"');
        foreach (var ch in s)
        {
            switch (ch)
            {
                case '"': sb.Append("\\\""); break;
                case '\\': sb.Append("\\\\"); break;
                case '\n': sb.Append("\\n"); break;
                case '\r': sb.Append("\\r"); break;
                case '\t': sb.Append("\\t"); break;
                default:
                    if (ch < ' ')
                        sb.Append("\\u").Append(((int)ch).ToString("x4"));
                    else
                        sb.Append(ch);
                    break;
            }
        }
        sb.Append('"');
    }
}
