// Shows one of a list of textures as its object's material's main texture, chosen by an animatable
// index (its integer part; outside the list the original texture) or by the "AE_ReplaceTexture"
// message for its own object. Switching the object off shows the original texture and remembers the
// index, which comes back when it is switched on.
using System;
using Engine;
using Engine.Messaging;

namespace Tiko.ToolKit.AnimatorsTools;

public sealed class TkoAnimReplaceTextures : Behaviour
{
    public const string ReplaceTextureMessage = "AE_ReplaceTexture";

    public float activeTextureIndex = -1f;
    public Texture?[] textures = Array.Empty<Texture?>();

    private Texture? originalTexture;
    private int currentIndex = -1;
    private int restoreIndex = -1;
    private MeshRenderer? cachedRenderer;
    private Action<int, SceneObject>? handler;

    public int CurrentIndex => currentIndex;

    // Playing, the renderer's own copy, so the asset stays as authored; in the authoring tools the shared material
    // itself, as a copy there would be a new material every time the scene opens.
    private Material? CurrentMaterial =>
        !cachedRenderer.IsAlive() ? null : Application.IsPlaying ? cachedRenderer!.Material : cachedRenderer!.SharedMaterial;

    protected override void Awake()
    {
        cachedRenderer = GetComponent<MeshRenderer>();
        if (cachedRenderer.IsAlive() && cachedRenderer!.SharedMaterial.IsAlive()) originalTexture = CurrentMaterial!.MainTexture;
    }

    protected override void Start()
    {
        int index = (int)activeTextureIndex;
        if (index == currentIndex) return;
        currentIndex = index;
        activeTextureIndex = index;
    }

    protected override void OnEnable()
    {
        if (originalTexture.IsAlive() && restoreIndex != -1) ReplaceTexture(restoreIndex, false);
        if (!Application.IsPlaying) return;
        handler ??= AE_ReplaceTexture;
        MessageBus.AddListener(ReplaceTextureMessage, handler);
    }

    protected override void OnDisable()
    {
        if (originalTexture.IsAlive())
        {
            restoreIndex = currentIndex;
            ReplaceTexture(-1, false);
        }
        if (handler is not null) MessageBus.RemoveListener(ReplaceTextureMessage, handler);
    }

    protected override void OnDestroy()
    {
        if (Application.IsPlaying && originalTexture.IsAlive()) ResetTexture();
    }

    protected override void Update()
    {
        int index = (int)activeTextureIndex;
        if (index != currentIndex) ReplaceTexture(index, false);
    }

    public bool ReplaceTexture(int index) => ReplaceTexture(index, true);

    private bool ReplaceTexture(int index, bool setActiveIndex)
    {
        if (!Enabled) return false;
        if (setActiveIndex) activeTextureIndex = index;
        if (index == currentIndex) return false;
        currentIndex = index;
        if (!cachedRenderer.IsAlive())
        {
            EngineLog.Error($"{SceneObject.Name} ReplaceTexture internal error: no access to renderer!");
            return false;
        }
        if (!cachedRenderer!.SharedMaterial.IsAlive())
        {
            EngineLog.Error($"{SceneObject.Name} ReplaceTexture internal error: no access to material!");
            return false;
        }
        cachedRenderer.Enabled = true;
        var material = CurrentMaterial!;
        if (index >= 0 && index < textures.Length)
        {
            if (!textures[index].IsAlive()) return false;
            material.MainTexture = textures[index];
            return true;
        }
        if (!originalTexture.IsAlive()) return false;
        material.MainTexture = originalTexture;
        return true;
    }

    public void ResetTexture()
    {
        var material = CurrentMaterial;
        if (material.IsAlive()) material!.MainTexture = originalTexture;
    }

    public void AE_ReplaceTexture(int index, SceneObject target)
    {
        if (ReferenceEquals(target, SceneObject)) ReplaceTexture(index, true);
    }
}
