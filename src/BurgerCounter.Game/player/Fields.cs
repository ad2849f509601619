/*
 * Handles stored player records by reflection, so one set of routines serves any class whose
 * public fields carry a column attribute. Of turns a type into a list of field plans, and Read,
 * Write, Same and Merged walk that list, picking the conversion, comparison or merge by each
 * field's Kind. Lists of element records recurse: their elements go back through the same four
 * routines with the plans of their own type. Merged compares three versions of a record, the last
 * save and the two devices' copies, to tell what this device changed. The state shared between
 * calls is the plan cache, which is used under a lock.
 */
using System.Globalization;
using System.Reflection;

namespace BurgerCounter.Game.Player;

/// <summary>Reads, writes, compares and merges records through their <see cref="ColumnAttribute"/> fields.</summary>
public static class Fields
{
    /// <summary>
    /// The casts in ToJson, SameValue and MergedValue rely on the mapping in KindOf. A new kind
    /// needs its own arm in Read, ToJson and MergedValue, whose default arms take whatever is left
    /// to be an ElementList.
    /// </summary>
    private enum Kind { Int, Long, Double, Bool, Date, Text, IntMap, IntList, TextList, ElementList }

    /// <summary>
    /// Element is the list's item type for an ElementList and null for the other kinds.
    /// </summary>
    private sealed record FieldPlan(FieldInfo Field, ColumnAttribute Column, Kind Kind, Type? Element);

    /// <summary>
    /// Plans are kept per exact runtime type, and callers share the cached array, so it must not be
    /// changed.
    /// </summary>
    private static readonly Dictionary<Type, FieldPlan[]> Cache = new();

    private static FieldPlan[] Of(Type type)
    {
        // The lock also covers building the plan, so two threads cannot fill the dictionary at
        // once. If a field type is unsupported, KindOf throws before anything is stored, and the
        // next call for that type throws again.
        lock (Cache)
        {
            if (Cache.TryGetValue(type, out var specs)) return specs;
            // Private and static fields, and those without the attribute, are left out. Reflection
            // promises no field order, so the sort by metadata token is what gives Write its
            // declaration order.
            specs = type.GetFields(BindingFlags.Public | BindingFlags.Instance)
                .Select(f => (f, c: f.GetCustomAttribute<ColumnAttribute>()))
                .Where(x => x.c != null)
                .OrderBy(x => x.f.MetadataToken)
                .Select(x => new FieldPlan(x.f, x.c!, KindOf(x.f.FieldType), ElementOf(x.f.FieldType)))
                .ToArray();
            Cache[type] = specs;
            return specs;
        }
    }

    /// <summary>
    /// Types must match exactly: an enum or a nullable int throws. List&lt;int&gt; and
    /// List&lt;string&gt; are tested before the general List&lt;&gt;, which would otherwise treat
    /// their items as element records.
    /// </summary>
    private static Kind KindOf(Type t) =>
        t == typeof(int) ? Kind.Int : t == typeof(long) ? Kind.Long : t == typeof(double) ? Kind.Double : t == typeof(bool) ? Kind.Bool
        : t == typeof(DateTime) ? Kind.Date : t == typeof(string) ? Kind.Text : t == typeof(Dictionary<string, int>) ? Kind.IntMap : t == typeof(List<int>) ? Kind.IntList
        : t == typeof(List<string>) ? Kind.TextList
        : t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>) ? Kind.ElementList
        : throw new NotSupportedException("A stored field of type " + t.Name);

    private static Type? ElementOf(Type t) => KindOf(t) == Kind.ElementList ? t.GetGenericArguments()[0] : null;

    /// <summary>Sets the declared fields from a row; optional ones only when the row holds them.</summary>
    public static void Read(object target, RowRead r)
    {
        foreach (var s in Of(target.GetType()))
        {
            var name = s.Column.Name;
            // A skipped field keeps the value the target already has, which for a new element is
            // the one its constructor set.
            if (s.Column.Optional && !r.Has(name)) continue;
            // NotNegative acts on Int fields, so a stored -5 reads as 0. In a text list, an item
            // that is not a string is kept as its JSON text: the number 5 becomes "5".
            object value = s.Kind switch
            {
                Kind.Int => s.Column.NotNegative ? Math.Max(0, r.Int(name)) : r.Int(name),
                Kind.Long => r.Long(name),
                Kind.Double => r.Double(name),
                Kind.Bool => r.Bool(name),
                Kind.Date => r.Date(name),
                Kind.Text => r.Text(name),
                Kind.IntMap => r.IntMap(name),
                Kind.IntList => r.IntList(name),
                Kind.TextList => r.Array(name).Select(n => n is JsonValue v && v.TryGetValue<string>(out var text) ? text : n?.ToJsonString() ?? "").ToList(),
                _ => ReadElements(s.Element!, r, name),
            };
            s.Field.SetValue(target, value);
        }
    }

    private static object ReadElements(Type element, RowRead r, string name)
    {
        // The item type is known only at run time, and SetValue needs a list of exactly that type,
        // so the list is built by reflection and filled through IList.
        var list = (System.Collections.IList)Activator.CreateInstance(typeof(List<>).MakeGenericType(element))!;
        foreach (var e in r.List(name, x => ReadElement(element, x))) list.Add(e);
        return list;
    }

    private static object ReadElement(Type element, RowRead r)
    {
        // Element classes need a public parameterless constructor.
        var item = Activator.CreateInstance(element)!;
        Read(item, r);
        return item;
    }

    /// <summary>The column set: the declared fields in declaration order.</summary>
    public static JsonObject Write(object source)
    {
        var o = new JsonObject();
        foreach (var s in Of(source.GetType())) o[s.Column.Name] = ToJson(s, s.Field.GetValue(source)!);
        return o;
    }

    private static JsonNode ToJson(FieldPlan s, object value) => s.Kind switch
    {
        Kind.Int => (int)value,
        Kind.Long => (long)value,
        Kind.Double => (double)value,
        Kind.Bool => (bool)value,
        Kind.Date => PlayerDates.Write((DateTime)value),
        Kind.Text => (string)value,
        Kind.IntMap => Maps.ToJson((Dictionary<string, int>)value),
        Kind.IntList => new JsonArray(((List<int>)value).Select(x => (JsonNode?)x).ToArray()),
        Kind.TextList => new JsonArray(((List<string>)value).Select(x => (JsonNode?)x).ToArray()),
        _ => new JsonArray(((System.Collections.IEnumerable)value).Cast<object>().Select(e => (JsonNode?)Write(e)).ToArray()),
    };

    /// <summary>Whether every declared field holds the same value in both (element records compared field by field).</summary>
    public static bool Same(object a, object b)
    {
        // Values of b are read through a's fields, which would throw on an unrelated type.
        if (a.GetType() != b.GetType()) return false;
        foreach (var s in Of(a.GetType()))
            if (!SameValue(s, s.Field.GetValue(a)!, s.Field.GetValue(b)!)) return false;
        return true;
    }

    /// <summary>
    /// Values arrive boxed, so they are compared with Equals; == on two objects would compare
    /// references. Fields must not be null, and the order of a list counts.
    /// </summary>
    private static bool SameValue(FieldPlan s, object x, object y) => s.Kind switch
    {
        Kind.IntMap => Maps.Same((Dictionary<string, int>)x, (Dictionary<string, int>)y),
        Kind.IntList => ((List<int>)x).SequenceEqual((List<int>)y),
        Kind.TextList => ((List<string>)x).SequenceEqual((List<string>)y),
        Kind.ElementList => SameElements((System.Collections.IList)x, (System.Collections.IList)y),
        _ => x.Equals(y),
    };

    /// <summary>
    /// The same elements in another order count as a change.
    /// </summary>
    private static bool SameElements(System.Collections.IList x, System.Collections.IList y)
    {
        if (x.Count != y.Count) return false;
        for (int i = 0; i < x.Count; i++)
            if (!Same(x[i]!, y[i]!)) return false;
        return true;
    }

    /// <summary>
    /// The record the other device saved (<paramref name="theirs"/>) with this device's changes since the last save
    /// (<paramref name="mine"/> against <paramref name="saved"/>) applied by each field's nature. A new object; the
    /// three are left as they are. Claims this device made that the other had made as well go to
    /// <paramref name="takenTwice"/> (the claim's key: an entry, a day number, an element key).
    /// </summary>
    public static T Merged<T>(T saved, T mine, T theirs, List<string> takenTwice) where T : class
    {
        var specs = Of(mine.GetType());
        // Counts from different days or weeks cannot be added together, so the periods are
        // compared before any field is merged.
        if (specs.FirstOrDefault(s => s.Column.Merge == Merge.Period) is { } period)
        {
            var m = PeriodOf(period, mine);
            var t = PeriodOf(period, theirs);
            // Another period: the newer one's record stands; what was claimed in the older one stays paid.
            if (m != t) return Utility.DeepClone(m > t ? mine : theirs)!;
        }
        // Starts from the other device's record, then replaces each column. The merged collections
        // are new objects, so the result shares none with the three inputs.
        var result = Utility.DeepClone(theirs)!;
        foreach (var s in specs)
            s.Field.SetValue(result, MergedValue(s, s.Field.GetValue(saved)!, s.Field.GetValue(mine)!, s.Field.GetValue(theirs)!, takenTwice));
        return result;
    }

    private static DateTime PeriodOf(FieldPlan s, object record)
    {
        // The time of day is dropped, so two moments of one day are the same period. For a week,
        // Wednesday (3) moves 4 days on to Sunday, and Monday (1) moves 6 to the same one. Sunday
        // is 0 and would jump a whole week without its own case.
        var d = ((DateTime)s.Field.GetValue(record)!).Date;
        if (s.Column.Unit == PeriodUnit.Day) return d;
        // The attendance week ends on its Sunday; a week begun on a Sunday is that one day.
        return d.DayOfWeek == DayOfWeek.Sunday ? d : d.AddDays(7 - (int)d.DayOfWeek);
    }

    private static object MergedValue(FieldPlan s, object b, object m, object t, List<string> takenTwice)
    {
        // Here b is the last save, m this device and t the other one. A nature that a scalar kind
        // does not list falls to t; this covers Key and Period, which already agree when fields
        // are merged.
        var nature = s.Column.Merge;
        switch (s.Kind)
        {
            case Kind.Int:
                {
                    // Amount adds this device's change to the other's value: saved 100, mine 130,
                    // theirs 80 gives 110. The sum is done in long so that it cannot overflow
                    // before the clamp. Later takes mine if it changed since the save, even to a
                    // smaller value.
                    int bi = (int)b, mi = (int)m, ti = (int)t;
                    return nature switch
                    {
                        Merge.Amount => (int)Math.Clamp((long)ti + mi - bi, 0, int.MaxValue),
                        Merge.Larger => Math.Max(mi, ti),
                        Merge.Flags => mi | ti,
                        Merge.Claims => ClaimedCount(bi, mi, ti, takenTwice),
                        Merge.Later => mi != bi ? mi : ti,
                        _ => ti,
                    };
                }
            case Kind.Long:
                {
                    long bl = (long)b, ml = (long)m, tl = (long)t;
                    return nature switch
                    {
                        Merge.Amount => Math.Max(0, tl + ml - bl),
                        Merge.Larger => Math.Max(ml, tl),
                        Merge.Later => ml != bl ? ml : tl,
                        _ => tl,
                    };
                }
            case Kind.Double:
                {
                    double bd = (double)b, md = (double)m, td = (double)t;
                    return nature switch
                    {
                        Merge.Amount => Math.Max(0, td + md - bd),
                        Merge.Larger => Math.Max(md, td),
                        Merge.Later => md != bd ? md : td,
                        _ => td,
                    };
                }
            case Kind.Bool:
                {
                    bool bb = (bool)b, mb = (bool)m, tb = (bool)t;
                    // A claim already in the save is no double claim. A bool has no entry or day
                    // to name, so MergedElements puts the element's key in its place.
                    if (nature == Merge.Claims && mb && tb && !bb) takenTwice.Add("");
                    return nature switch
                    {
                        Merge.Larger or Merge.Claims or Merge.Flags => mb || tb,
                        Merge.Later => mb != bb ? mb : tb,
                        _ => tb,
                    };
                }
            case Kind.Date:
                {
                    DateTime bt = (DateTime)b, mt = (DateTime)m, tt = (DateTime)t;
                    return nature switch
                    {
                        Merge.Larger => mt > tt ? mt : tt,
                        Merge.Later => mt != bt ? mt : tt,
                        _ => tt,
                    };
                }
            case Kind.Text:
                return nature == Merge.Later && !Equals(m, b) ? m : t;
            case Kind.IntMap:
                return MergedMap((Dictionary<string, int>)b, (Dictionary<string, int>)m, (Dictionary<string, int>)t, nature);
            case Kind.IntList:
                // Both list kinds merge as claims, whatever nature the column declares.
                return MergedClaims((List<int>)b, (List<int>)m, (List<int>)t, takenTwice, i => i.ToString(CultureInfo.InvariantCulture));
            case Kind.TextList:
                return MergedClaims((List<string>)b, (List<string>)m, (List<string>)t, takenTwice, x => x);
            default:
                return MergedElements(s.Element!, (System.Collections.IList)b, (System.Collections.IList)m, (System.Collections.IList)t, takenTwice);
        }
    }

    /// <summary>Days claimed in order (1 to n): the union is the larger count; the days past the save that both claimed were claimed twice.</summary>
    private static int ClaimedCount(int b, int m, int t, List<string> takenTwice)
    {
        // With saved 2, mine 4 and theirs 3, day 3 is reported as taken twice and the count
        // becomes 4.
        for (int day = b + 1; day <= Math.Min(m, t); day++) takenTwice.Add(day.ToString(CultureInfo.InvariantCulture));
        return Math.Max(m, t);
    }

    private static Dictionary<string, int> MergedMap(Dictionary<string, int> b, Dictionary<string, int> m, Dictionary<string, int> t, Merge nature)
    {
        // Starting from theirs keeps the keys this device lacks, so removing a key here does not
        // remove it from the result.
        var result = new Dictionary<string, int>(t);
        foreach (var (key, mv) in m)
        {
            var had = t.TryGetValue(key, out var tv);
            // A key missing from the save or from theirs counts as 0. For Amount, saved 5, mine 3
            // and theirs 6 gives 4.
            var bv = b.GetValueOrDefault(key);
            result[key] = nature switch
            {
                Merge.Amount => (int)Math.Clamp((long)tv + mv - bv, 0, int.MaxValue),
                Merge.Later => mv != bv || !had ? mv : tv,
                _ => had ? Math.Max(mv, tv) : mv,
            };
        }
        return result;
    }

    private static List<TItem> MergedClaims<TItem>(List<TItem> b, List<TItem> m, List<TItem> t, List<string> takenTwice, Func<TItem, string> key)
    {
        // Saved [1], mine [1, 2, 3] and theirs [1, 2] gives [1, 2, 3], with 2 reported as taken
        // twice. Their order comes first and new entries follow. An entry held here but missing
        // from theirs is added even if it was in the save.
        var result = new List<TItem>(t);
        foreach (var x in m)
        {
            if (!t.Contains(x)) result.Add(x);
            else if (!b.Contains(x)) takenTwice.Add(key(x));
        }
        return result;
    }

    /// <summary>Element lists matched by their key field: elements on one side only are kept, matched ones merge field by field.</summary>
    private static object MergedElements(Type element, System.Collections.IList b, System.Collections.IList m, System.Collections.IList t, List<string> takenTwice)
    {
        // An element class must have exactly one Key column, or Single throws.
        var keySpec = Of(element).Single(s => s.Column.Merge == Merge.Key);
        object KeyOf(object e) => keySpec.Field.GetValue(e)!;
        // Keys are boxed, hence Equals. The first match wins if a key occurs twice.
        object? Find(System.Collections.IList list, object k) => list.Cast<object>().FirstOrDefault(e => KeyOf(e).Equals(k));
        var result = (System.Collections.IList)Activator.CreateInstance(typeof(List<>).MakeGenericType(element))!;
        foreach (var te in t)
        {
            var k = KeyOf(te!);
            var me = Find(m, k);
            if (me == null)
            {
                result.Add(Utility.DeepClone(te));
                continue;
            }
            // An element both devices added since the save has no saved version, so a new one with
            // default values serves as the base. With a default of 0, amounts of 2 and 3 become 5.
            var be = Find(b, k) ?? Activator.CreateInstance(element)!;
            // The inner merge reports days or entries that mean nothing outside the element. They
            // are gathered apart, and the element's key is reported once for each.
            var claims = new List<string>();
            result.Add(Merged(be, me, te!, claims));
            foreach (var _ in claims) takenTwice.Add(Convert.ToString(k, CultureInfo.InvariantCulture)!);
        }
        // Elements that only this device holds go after theirs, even if the save had them too.
        foreach (var me in m)
            if (Find(t, KeyOf(me!)) == null) result.Add(Utility.DeepClone(me));
        return result;
    }
}
