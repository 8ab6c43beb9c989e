// Frame-by-frame animation of a colouring zone. It takes over from the texture switcher on the
// same object (switching it off and reading its animated index every frame, or answering the
// "AE_ReplaceTexture" message for its own object) and shows frame n either as a source texture
// on the zone's material or as one of the zone's frame materials, tinted with the colour the
// child painted. Index −1, or one without a frame, shows the default picture in white.
using System;
using System.Collections.Generic;
using Engine;
using Engine.Messaging;
using Tiko.ToolKit.AnimatorsTools;
using Tiko.ToolKit.Extensions;

namespace Tiko.ToolKit.LegacyDrawing;

public class ContourFrameAnim : Behaviour
{
    private Renderer? rndr;
    private ContourDrawable? drawable;
    private TkoAnimReplaceTextures? tex_replacer;
    private Material? default_mat;
    private Texture? default_tex;
    private int current_frame = -1;
    private Action<int, SceneObject>? subscription;

    public int CurrentFrame => current_frame;

    public void Init()
    {
        default_mat = null;
        default_tex = null;
        if (!rndr.IsAlive()) rndr = GetComponent<Renderer>();
        if (!drawable.IsAlive()) drawable = GetComponent<ContourDrawable>();
        if (!tex_replacer.IsAlive()) tex_replacer = GetComponent<TkoAnimReplaceTextures>();
    }

    protected override void Awake() => Init();

    protected override void Start() => Init();

    protected override void OnEnable()
    {
        Init();
        if (!Application.IsPlaying || subscription != null) return;
        // One subscription for the component's life, removed when it is destroyed.
        subscription = AE_ReplaceTexture;
        MessageBus.AddListener(TkoAnimReplaceTextures.ReplaceTextureMessage, subscription);
    }

    protected override void Update()
    {
        if (!tex_replacer.IsAlive()) return;
        if (tex_replacer!.Enabled) tex_replacer.Enabled = false;
        ReplaceTexture((int)tex_replacer.activeTextureIndex);
    }

    protected override void OnDisable() => ReplaceTexture(-1);

    protected override void OnDestroy()
    {
        ReplaceTexture(-1);
        if (subscription == null) return;
        MessageBus.RemoveListener(TkoAnimReplaceTextures.ReplaceTextureMessage, subscription);
        subscription = null;
    }

    public void AE_ReplaceTexture(int index, SceneObject obj)
    {
        if (IsAlive && obj == SceneObject) ReplaceTexture(index);
    }

    private bool IsAlive => this.IsAlive();

    public static T? SafeGet<T>(IReadOnlyList<T?>? list, int index, T? @default = default) =>
        list != null && index >= 0 && index < list.Count ? list[index] : @default;

    public void ReplaceTexture(int index)
    {
        if (!Enabled || !tex_replacer.IsAlive() || index == current_frame) return;
        current_frame = index;
        tex_replacer!.activeTextureIndex = index;
        if (!drawable.IsAlive() || !rndr.IsAlive()) return;
        if (!default_mat.IsAlive())
        {
            default_mat = rndr!.SharedMaterial;
            if (default_mat.IsAlive()) default_tex = default_mat!.MainTexture;
        }
        else if (!default_tex.IsAlive()) default_tex = default_mat!.MainTexture;

        bool isDefault;
        var info = drawable!.deriv_info;
        if (info != null && info.UseSource)
        {
            var tex = SafeGet(tex_replacer.textures, index) ?? default_tex;
            var mat = Application.IsPlaying ? RuntimeAssets.MarkGC(rndr!.Material) : rndr!.SharedMaterial;
            if (mat.IsAlive()) mat!.MainTexture = tex;
            isDefault = ReferenceEquals(tex, default_tex);
        }
        else
        {
            var frame = SafeGet<Material>(info?.DstFrames, index, default_mat);
            rndr!.SharedMaterial = frame;
            isDefault = ReferenceEquals(frame, default_mat);
        }
        if (!Application.IsPlaying) return;
        var own = RuntimeAssets.MarkGC(rndr.Material);
        if (!own.IsAlive() || !own!.HasProperty("_Color")) return;
        float alpha = own.Color.A;
        if (isDefault) own.Color = new Color(1f, 1f, 1f, alpha);
        else
        {
            var c = drawable.AverageColor;
            own.Color = new Color(c.R / 255f, c.G / 255f, c.B / 255f, alpha);
        }
    }
}
