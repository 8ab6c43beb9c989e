// Bone-weight records read and changed by pair number (0 to 3). The changing operations
// return a changed copy; a pair number outside 0 to 3 reads as bone -1 with weight 0 and
// changes nothing.
using Engine;

namespace Tiko.ToolKit.Extensions;

public static class BoneWeightExtensions
{
    public static void Get(this BoneWeight w, int index, out int boneIndex, out float weight)
    {
        boneIndex = w.GetIndex(index);
        weight = w.GetWeight(index);
    }

    public static int GetIndex(this BoneWeight w, int index) => index switch
    {
        0 => w.BoneIndex0,
        1 => w.BoneIndex1,
        2 => w.BoneIndex2,
        3 => w.BoneIndex3,
        _ => -1,
    };

    public static float GetWeight(this BoneWeight w, int index) => index switch
    {
        0 => w.Weight0,
        1 => w.Weight1,
        2 => w.Weight2,
        3 => w.Weight3,
        _ => 0f,
    };

    public static BoneWeight Set(this BoneWeight w, int index, int boneIndex, float weight) => w.SetIndex(index, boneIndex).SetWeight(index, weight);

    public static BoneWeight SetIndex(this BoneWeight w, int index, int value)
    {
        switch (index)
        {
            case 0: w.BoneIndex0 = value; break;
            case 1: w.BoneIndex1 = value; break;
            case 2: w.BoneIndex2 = value; break;
            case 3: w.BoneIndex3 = value; break;
        }
        return w;
    }

    public static BoneWeight SetWeight(this BoneWeight w, int index, float value)
    {
        switch (index)
        {
            case 0: w.Weight0 = value; break;
            case 1: w.Weight1 = value; break;
            case 2: w.Weight2 = value; break;
            case 3: w.Weight3 = value; break;
        }
        return w;
    }

    public static float SumWeight(this BoneWeight w) => w.Weight0 + w.Weight1 + w.Weight2 + w.Weight3;

    public static BoneWeight Normalized(this BoneWeight w)
    {
        float sum = w.SumWeight();
        if (sum == 0f) return w;
        w.Weight0 /= sum;
        w.Weight1 /= sum;
        w.Weight2 /= sum;
        w.Weight3 /= sum;
        return w;
    }
}
