// The gate's vocabulary: where a gate was asked from, which task it poses, how it closed, and the
// remote record of one source's task.
namespace Tiko.ToolKit.StandardMenus.Gate;

public enum ParentalGateSource
{
    Default = 0,
    Cross = 1,
    RateUs = 3,
    Site = 4,
    Support = 5,
    Confirm = 6,
    Ads = 7,
}

public enum ParentalGateLogic
{
    None = 0,
    Sum = 1,
    Numbers = 2,
    Age = 3,
    Swipe = 4,
}

public enum ParentalGateCloseAction
{
    None = 0,
    Auto = 1,
    Manual = 2,
    Success = 3,
    Rejected = 4,
}

/// <summary>The remote setting of one gate source: its task and whether it fills the screen.</summary>
public class ParentalGateSourceTypeModel
{
    public ParentalGateSourceTypeModel() { }

    public ParentalGateSourceTypeModel(ParentalGateLogic type, bool fullscreen)
    {
        Type = type;
        Fullscreen = fullscreen;
    }

    public ParentalGateLogic Type { get; set; }

    public bool Fullscreen { get; set; }

    public override string ToString() => $"\"Type\"=\"{Type}\", \"Fullscreen\"=\"{(Fullscreen ? "True" : "False")}\"";
}
