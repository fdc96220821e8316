/*
 * Two persisted record types that share the members A and B, with ThreeFieldRecord adding further
 * ones. Their constructors set different starting values, 5 and "five" against 1 and "one".
 */
namespace Tarnel.Tests.Data;

[Serializable]
public class TwoFieldRecord : AbstractDataSerializable<TwoFieldRecord>
{
    public DataBind<int> A = null!;
    public DataBind<string> B = null!;

    public TwoFieldRecord()
    {
        A = new DataBind<int>(5);
        B = new DataBind<string>("five");
    }
}

[Serializable]
public class ThreeFieldRecord : AbstractDataSerializable<ThreeFieldRecord>
{
    public DataBind<int> A = null!;
    public DataBind<string> B = null!;
    public DataBind<int> C = null!;
    public List<int> Items = null!;
    public DataBind<DateTime> When = null!;
    public DataBind<bool> Flag = null!;

    /// <summary>
    /// Static, so it keeps its value between tests; -1 means OnLoadVersion has not stored a version
    /// yet.
    /// </summary>
    public static int LoadedVersion = -1;

    /// <summary>
    /// Items and When are not set here and stay null until something else assigns them.
    /// </summary>
    public ThreeFieldRecord()
    {
        A = new DataBind<int>(1);
        B = new DataBind<string>("one");
        C = new DataBind<int>(99);
        Flag = new DataBind<bool>(true);
    }

    public override void OnLoadVersion(int oldVersion, System.Formats.Nrbf.ClassRecord? oldInfo) => LoadedVersion = oldVersion;
}
