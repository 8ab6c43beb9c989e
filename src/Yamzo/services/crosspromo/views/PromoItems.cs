// The downloaded promotion templates and what the maps place. A template is prepared once when
// it arrives: an icon's picture is scaled so that the square between its bounds markers is the
// common icon size, it gets its touch area and the boxes its visibility is measured with; a
// banner measures where its open-app button stands. An icon template hands out copies for the
// maps; a copy reports its touches and, once it has stayed in view for the minimum time, that
// it was seen; it can start and stop its animation as it comes in and out of view. An icon
// nobody uses is unloaded after a delay.
using System;
using System.Collections;
using System.Collections.Generic;
using System.Numerics;
using Engine;
using Engine.External;
using Tiko.ToolKit.Extensions;
using Tiko.ToolKit;
using Tiko.ToolKit.StandardMenus.Widgets;
using WidgetApp = Tiko.CrossPromotion.CrossApp;

namespace Tiko.CrossPromotion
{
    public abstract class PromoTemplateOriginal : Behaviour
    {
        private static readonly Tiko.ToolKit.Logging.Core.ILog Log = Tiko.ToolKit.Logging.Core.LogFactory.Create(typeof(PromoTemplateOriginal), "CrossPromoLog");
        protected readonly List<SceneObject> copies = new();
        private SceneObject? realRoot;

        public string appTag = "";
        public VorlinAppUILang language;
        public int revision;

        public PromoAnimationBehaviour? animationController { get; private set; }

        public bool IsReady { get; private set; }

        public abstract bool IsIcon { get; }

        public int BundleRevision => revision;

        public abstract PromoAnimationSettings AnimationSettings { get; }

        public virtual bool EnableMultipleCopies => false;

        /// <summary>The delivered object (an icon's under the holder-named root it was moved into); the holder
        /// itself when nothing was delivered.</summary>
        public SceneObject TemplateRealRoot
        {
            get
            {
                if (realRoot.IsAlive()) return realRoot!;
                if (Transform.ChildCount > 0) return realRoot = Transform.GetChild(0).SceneObject;
                Log.Error("{0} should have the downloaded object as its child; the holder is used instead. {1}", SceneObject.Name, DesktopClock.Now);
                return realRoot = SceneObject;
            }
        }

        /// <summary>The template copies are made of.</summary>
        public SceneObject? Content => IsReady && Transform.ChildCount > 0 ? TemplateRealRoot : null;

        public bool IsUsable => SceneObject.IsAlive() && Content.IsAlive();

        /// <summary>At least one copy is alive.</summary>
        public bool IsActive
        {
            get
            {
                copies.RemoveAll(static c => !c.IsAlive());
                return copies.Count > 0;
            }
        }

        protected virtual void ChangeHierarchy() { }

        protected virtual void ScaleTemplateAtStart() { }

        protected virtual void AddTouchComponents() { }

        /// <summary>Turns the delivered object into a template: hierarchy, animation player (posed idle), scale and
        /// touch; the root is switched off and the template is ready.</summary>
        public void Prepare()
        {
            IsReady = false;
            ChangeHierarchy();
            var root = TemplateRealRoot;
            var player = root.GetComponent<PromoAnimationBehaviour>() ?? root.AddComponent<PromoAnimationBehaviour>();
            if (!player.IsAlive())
            {
                Log.Error("{0}: the animation player could not be added. {1}", SceneObject.Name, DesktopClock.Now);
                return;
            }
            animationController = player;
            // Found while the root is still switched on (only live clips count).
            player.Init(BundleRevision, IsIcon, AnimationSettings);
            ScaleTemplateAtStart();
            root.SetActive(false);
            player.ResetToIdleAsync();
            AddTouchComponents();
            IsReady = true;
        }

        /// <summary>Forgets every copy without destroying it.</summary>
        public void ReleaseCopies() => copies.Clear();

        public void DestroyCopy(SceneObject? copy)
        {
            if (copy is null) return;
            copies.Remove(copy);
            if (copy.IsAlive()) Destroy(copy);
        }

        public void DestroyAllCopies()
        {
            foreach (var c in copies) if (c.IsAlive()) Destroy(c);
            copies.Clear();
        }

        /// <summary>The live copy when only one is allowed, else a new one at the scene root (switched off, as the root is).</summary>
        protected SceneObject? RequestTemplateCopy()
        {
            copies.RemoveAll(static c => !c.IsAlive());
            if (!EnableMultipleCopies && copies.Count > 0) return copies[0];
            if (!IsUsable) return null;
            var root = TemplateRealRoot;
            var copy = Instantiate(root);
            copy.Name = root.Name + "(Copy)";
            copy.Transform.SetParent(null, false);
            copy.Transform.Position = root.Transform.Position;
            copy.Transform.LocalScale = Vector3.One;
            copy.Transform.LocalRotation = Quaternion.Identity;
            copies.Add(copy);
            return copy;
        }
    }

    public sealed class PromoIconOriginal : PromoTemplateOriginal
    {
        public const string BoundsLeftTop = "Bounds/left_top";
        public const string BoundsRightBottom = "Bounds/right_bottom";
        public const string ServerMarker = "(tech)serverMarker";
        public const float DefaultUnloadDelay = 120f;

        private PromoBannerOriginal? banner;
        private Routine? unloading;

        static PromoIconOriginal() => EngineLoop.AddResetAction(static () => EnableMultipleCopiesForAll = false);

        /// <summary>Whether one icon may have several live copies; off, a second request gets the live copy back.</summary>
        public static bool EnableMultipleCopiesForAll { get; set; }

        public override bool IsIcon => true;

        public override bool EnableMultipleCopies => EnableMultipleCopiesForAll;

        public override PromoAnimationSettings AnimationSettings => CPAnimRemoteSettings.iconSettings;

        public PromoIconBounds? boundsForAnalytics { get; private set; }

        public PromoIconBounds? boundsForAnimation { get; private set; }

        public bool MarkedUnused { get; private set; }

        public bool Destroying { get; private set; }

        public IReadOnlyList<PromoIconCopy> LiveCopies
        {
            get
            {
                var list = new List<PromoIconCopy>();
                copies.RemoveAll(static c => !c.IsAlive());
                foreach (var c in copies) if (c.GetComponent<PromoIconCopy>() is { } ic) list.Add(ic);
                return list;
            }
        }

        /// <summary>Stores the tag, language and revision, once.</summary>
        public void Init(string appTagValue, VorlinAppUILang langValue, int bundleRevision)
        {
            if (appTag.Length > 0) return;
            appTag = appTagValue ?? "";
            language = langValue;
            revision = bundleRevision;
        }

        public void AssignLoadedBanner(PromoBannerOriginal? bannerCtrlComp) => banner = bannerCtrlComp;

        /// <summary>The icon's ready banner: the one assigned, else the one delivered under the manager.</summary>
        public PromoBannerOriginal? Banner
        {
            get
            {
                if (!banner.IsAlive() && Transform.Parent is { } manager &&
                    manager.Find(StringUtils.GetBannerObjName(appTag, language)) is { } holder)
                    banner = holder.SceneObject.GetComponent<PromoBannerOriginal>();
                return banner.IsAlive() && banner!.IsReady ? banner : null;
            }
        }

        // The delivered object becomes the touch area "TOUCH_CTRL" under a new root of the holder's name.
        protected override void ChangeHierarchy()
        {
            if (Transform.ChildCount == 0) return;
            var delivered = Transform.GetChild(0);
            var root = new SceneObject(SceneObject.Name);
            root.Transform.SetParent(Transform, false);
            delivered.SetParent(root.Transform, true);
            delivered.SceneObject.Name = CrossConstants.IcoTouchCtrlObjName;
        }

        // The square between the bounds markers becomes the common icon size, centred on the holder.
        protected override void ScaleTemplateAtStart()
        {
            var root = TemplateRealRoot.Transform;
            var container = root.Find(CrossConstants.IcoTouchCtrlObjName + "/" + CrossConstants.PromoScalingContainerObjName);
            var leftTop = container?.Find(BoundsLeftTop);
            var rightBottom = container?.Find(BoundsRightBottom);
            if (container is null || leftTop is null || rightBottom is null) return;
            var lt = leftTop.Position;
            var rb = rightBottom.Position;
            float a = MathF.Abs(lt.X - rb.X), b = MathF.Abs(lt.Y - rb.Y);
            if (a < 0.01f || b < 0.01f) return;
            var size = CrossConstants.IcoBaseSize;
            float c = MathF.Min(size.X / a, size.Y / b);
            var visible = CrossUtils.GetVisibleBounds(root.SceneObject);
            float depth = 2f * visible.Extents.Z;
            float f = depth > 0.01f ? MathF.Min(size.Z / depth, 1f) : 1f;
            var mid = (lt + rb) / 2f;
            var v = Transform.InverseTransformPoint(mid with { Z = visible.Center.Z });
            container.LocalPosition = new Vector3(-c * v.X, -c * v.Y, -f * v.Z);
            container.LocalScale = new Vector3(c, c, f);

            CPIconRemoteSettings.ParseAnalyticsKey();
            var scaled = CrossUtils.GetVisibleBounds(root.SceneObject);
            if (CPIconRemoteSettings.enableVisibilityAnalytics && CPIconRemoteSettings.visibilityBoundsType == BoundsType.Visual)
            {
                float p = CPIconRemoteSettings.visibilityProportion;
                boundsForAnalytics = new PromoIconBounds(scaled, root.SceneObject, p, 1f - p);
            }
            if (PromoIconCopy.AnimationByVisibility(PromoSettings.Resolve()))
                boundsForAnimation = new PromoIconBounds(scaled, root.SceneObject, CPAnimRemoteSettings.visibilityProportion, 1f);

            if (root.Find(CrossConstants.IcoTouchCtrlObjName + "/" + ServerMarker) is { } marker)
            {
                marker.Position = new Vector3(rightBottom.Position.X, leftTop.Position.Y, marker.Position.Z);
                marker.SceneObject.SetActive(true);
            }
        }

        protected override void AddTouchComponents()
        {
            if (TemplateRealRoot.Transform.Find(CrossConstants.IcoTouchCtrlObjName)?.SceneObject is not { } touch) return;
            var collider = touch.AddComponent<BoxCollider>();
            collider.Center = Vector3.Zero;
            collider.Size = new Vector3(CrossConstants.IcoBaseSize.X, CrossConstants.IcoBaseSize.Y, 1f);
            CPIconRemoteSettings.ParseAnalyticsKey();
            if (CPIconRemoteSettings.enableVisibilityAnalytics && CPIconRemoteSettings.visibilityBoundsType == BoundsType.Collider)
            {
                float p = CPIconRemoteSettings.visibilityProportion;
                boundsForAnalytics = new PromoIconBounds(new Bounds(touch.Transform.Position, collider.Size), TemplateRealRoot, p, 1f - p);
            }
            var widget = touch.GetComponent<OpenUIViewPromo>() ?? touch.AddComponent<OpenUIViewPromo>();
            widget.Enabled = true;
        }

        /// <summary>A copy for a map, switched on; none while the icon is being destroyed or is not ready.</summary>
        public PromoIconCopy? RequestCopy()
        {
            if (Destroying) return null;
            UnmarkAsUnused();
            var copy = RequestTemplateCopy();
            if (copy is null) return null;
            if (copy.GetComponent<PromoIconCopy>() is { } existing) return existing;
            var icon = copy.AddComponent<PromoIconCopy>();
            if (copy.FindChild(CrossConstants.IcoTouchCtrlObjName) is { } touch)
            {
                var widget = touch.GetComponent<OpenUIViewPromo>() ?? touch.AddComponent<OpenUIViewPromo>();
                widget.copy = icon;
            }
            copy.SetActive(true);
            // The player finds its clips only on a switched-on copy.
            icon.Init(this);
            return icon;
        }

        public void RemoveCopy(PromoIconCopy? copy)
        {
            if (copy is not null && IsActive) DestroyCopy(copy.SceneObject);
        }

        public void RemoveAllCopies()
        {
            if (IsActive) DestroyAllCopies();
        }

        /// <summary>Unloads the icon after the manager's delay unless it is used again meanwhile.</summary>
        public void MarkAsUnused()
        {
            if (IsActive || MarkedUnused) return;
            MarkedUnused = true;
            if (SceneObject.ActiveInHierarchy) unloading = StartRoutine(UnloadWhenUnused());
        }

        public void UnmarkAsUnused()
        {
            MarkedUnused = false;
            StopRoutine(unloading);
            unloading = null;
        }

        private IEnumerator UnloadWhenUnused()
        {
            yield return new WaitForSecondsRealtime(CrossManager.Instance?.UnloadUnusedPromoDelay ?? DefaultUnloadDelay);
            unloading = null;
            if (MarkedUnused) Unload();
        }

        /// <summary>Destroys the icon with its copies and its banner.</summary>
        public void Unload()
        {
            Destroying = true;
            DestroyAllCopies();
            var b = banner.IsAlive() ? banner : Banner;
            if (b.IsAlive())
            {
                b!.DestroyAllCopies();
                Destroy(b.SceneObject);
            }
            Destroy(SceneObject);
        }
    }

    public sealed class PromoBannerOriginal : PromoTemplateOriginal
    {
        public override bool IsIcon => false;

        public override PromoAnimationSettings AnimationSettings => CPAnimRemoteSettings.bannerSettings;

        /// <summary>The banner's display box relative to its root: from the open-app button's bottom to the top.</summary>
        public Vector3 Size { get; private set; }
        public Vector3 CenterShift { get; private set; }
        public Vector3 ExtraShift { get; private set; }

        protected override void ScaleTemplateAtStart()
        {
            var root = TemplateRealRoot;
            if (root.FindChild(CrossConstants.BannerOpenAppLinkName) is not { } button || button == root) return;
            var bb = CrossUtils.GetVisibleBounds(button);
            var pb = CrossUtils.GetVisibleBounds(root);
            var box = new Bounds();
            box.SetMinMax(new Vector3(pb.Min.X, bb.Min.Y, pb.Min.Z - 3f), new Vector3(pb.Max.X, pb.Max.Y, pb.Max.Z));
            Size = box.Size;
            CenterShift = box.Center - root.Transform.Position;
            ExtraShift = new Vector3(bb.Center.X - box.Center.X, 0f, 0f);
        }

        // The banner's own open-app button opens the promoted program.
        protected override void AddTouchComponents()
        {
            if (TemplateRealRoot.FindChild(CrossConstants.BannerOpenAppLinkName) is not { } button) return;
            var link = button.GetComponent<OpenAppLinkButton>() ?? button.AddComponent<OpenAppLinkButton>();
            link.referalsSource = Tiko.ToolKit.Utilities.Links.VorlinAppReferalsSource.Cross;
            link.appKey = appTag;
            link.Enabled = true;
        }

        /// <summary>A switched-on copy of the banner for the gallery.</summary>
        public SceneObject? GetCopy(Transform parent)
        {
            if (!IsUsable) return null;
            var copy = Instantiate(TemplateRealRoot, parent);
            copy.Name = SceneObject.Name + "(Copy)";
            copy.SetActive(true);
            if (copy.GetComponent<PromoAnimationBehaviour>() is { } animation)
            {
                animation.RefreshSettings();
                animation.PlayAnimationSequence();
            }
            return copy;
        }
    }

    /// <summary>An icon placed on a map: it reports its touches and, once it has stayed in view for the minimum
    /// time, that it was seen; it can play its animation only while in view.</summary>
    public sealed class PromoIconCopy : Behaviour
    {
        private const string DestroyTimeKey = "icon.destroyTime.";
        private const string DestroyStateKey = "icon.destroyState.";
        private static readonly Tiko.ToolKit.Logging.Core.ILog Log = Tiko.ToolKit.Logging.Core.LogFactory.CreateFor<PromoIconCopy>();
        private int positionForAnalytics;
        public string appTag = "";
        public string categoryForAnalytics = "";
        public PromoIconOriginal? original;

        private IconMovementType _movementType = IconMovementType.Static;
        private PromoSettings? promoSettings;
        private PromoIconBounds? _boundsForAnalytics, _boundsForAnimation;
        private bool _isVisibleForAnalytics, _newAnalyticsVisibState, _waitingForAnalyticsVisibStateUpdate, _isVisibleForAnimation;
        private float _disabledTime = -1f;
        private string _destroyedTimePrefsKey = "", _destroyedVisibilityStatePrefsKey = "";
        private Routine? pendingChange;
        private readonly List<PromoObjectBounds> _overlappingObjects = new();
        private Camera? renderCamera;
        private PromoCameraBounds? cameraBounds;
        private PromoAnimationBehaviour? player;
        private bool started;

        public PromoSettings PromoSettings => promoSettings ??= PromoSettings.Resolve();

        /// <summary>Whether the icon's animation follows its visibility (the remote switch, and the icons animating by themselves).</summary>
        public static bool AnimationByVisibility(PromoSettings settings) =>
            CPAnimRemoteSettings.tieIconAnimToVisibility && settings.iconAnimationControlType == IconAnimationControlType.Auto;

        public bool VisibilityAnalyticsOn
        {
            get
            {
                CPIconRemoteSettings.ParseAnalyticsKey();
                return CPIconRemoteSettings.enableVisibilityAnalytics;
            }
        }

        public bool AnimationByVisibilityOn => AnimationByVisibility(PromoSettings);

        public bool VisibilityCalculationsOn => (VisibilityAnalyticsOn || AnimationByVisibilityOn) && _movementType == IconMovementType.Dynamic;

        /// <summary>The state last reported: the icon counts as seen.</summary>
        public bool IsVisibleForAnalytics => _isVisibleForAnalytics;

        public bool IsVisibleForAnimation => _isVisibleForAnimation;

        public bool WaitingForVisibilityChange => _waitingForAnalyticsVisibStateUpdate;

        public IconMovementType MovementType => _movementType;

        public PromoIconBounds? BoundsForAnalytics => _boundsForAnalytics;

        public PromoCameraBounds? CameraBounds => cameraBounds;

        public Camera? RenderCamera => renderCamera.IsAlive() ? renderCamera : Camera.Main;

        public void Init(PromoIconOriginal comp)
        {
            original = comp;
            appTag = comp.appTag;
            _movementType = PromoSettings.iconMovementType;
            if (animationController is { } a) a.RefreshSettings();
        }

        /// <summary>The icon's 1-based place, reported with its analytics.</summary>
        public int PositionForAnalytics
        {
            get
            {
                if (positionForAnalytics < 1) Log.Error("PositionForAnalytics must be > 0. Please, set a correct position.");
                return positionForAnalytics;
            }
            set
            {
                if (value < 1) Log.Error("PositionForAnalytics must be > 0. Please, set a correct position.");
                positionForAnalytics = value;
            }
        }

        public string CategoryForAnalytics { get => categoryForAnalytics; set => categoryForAnalytics = value ?? ""; }

        public PromoBannerOriginal? banner => original.IsAlive() ? original!.Banner : null;

        /// <summary>The copy's animation player, looked up again when it is gone.</summary>
        public PromoAnimationBehaviour? animationController => player.IsAlive() ? player : player = SceneObject.GetComponentInChildren<PromoAnimationBehaviour>(includeInactive: true);

        public OpenUIViewPromo? Widget => SceneObject.GetComponentInChildren<OpenUIViewPromo>();

        /// <summary>Reports an action of this icon with its tag, place and category.</summary>
        public void SendAnalytics(string action) => CPAnalytics.SendEvent(CPAnalytics.IconEvent, new Dictionary<string, object?>
        {
            ["action"] = action,
            ["tag"] = original.IsAlive() ? original!.appTag : appTag,
            ["position"] = PositionForAnalytics,
            ["category"] = categoryForAnalytics,
        }, PromoSettings.analytics.enabled);

        public void SendVisibilityAnalytics()
        {
            if (VisibilityAnalyticsOn) SendAnalytics("visible");
        }

        public void SetScale(Vector3 targetScale, bool scaleIsLocal) => CrossUtils.SetScale(Transform, targetScale, scaleIsLocal);

        public void SetPosition(Vector3 targetPosition, bool positionIsLocal) => CrossUtils.SetPosition(Transform, targetPosition, positionIsLocal);

        /// <summary>Fits the icon's base size into <paramref name="targetSize"/>, keeping it square.</summary>
        public void SetSize(Vector3 targetSize) => CrossUtils.SetSize(Transform, CrossConstants.IcoBaseSize, targetSize);

        public void SetParent(Transform? parentTr, bool resetToParent) => CrossUtils.SetParent(Transform, parentTr, resetToParent);

        public void SetParent(Transform? parent, Vector3 localPosition, Vector3 localScale) => CrossUtils.SetParent(Transform, parent, localPosition, localScale);

        public void SetMovementType(IconMovementType newType) => _movementType = newType;

        /// <summary>The camera the icon is seen by (the main camera when none is given).</summary>
        public void SetCamera(Camera? camera)
        {
            renderCamera = camera.IsAlive() ? camera : Camera.Main;
            cameraBounds = renderCamera.IsAlive() ? new PromoCameraBounds(renderCamera!) : null;
            _boundsForAnalytics?.SetCamera(renderCamera);
            _boundsForAnimation?.SetCamera(renderCamera);
        }

        public void SetCameraMargins(float leftMargin, float rightMargin, float bottomMargin, float topMargin, float zMinMargin, float zMaxMargin)
        {
            if (!VisibilityCalculationsOn) return;
            Cameras()?.SetMargins(leftMargin, rightMargin, bottomMargin, topMargin, zMinMargin, zMaxMargin);
        }

        private PromoCameraBounds? Cameras()
        {
            if (cameraBounds is null || cameraBounds.Stopped) SetCamera(renderCamera);
            return cameraBounds;
        }

        private void AddOverlapping(PromoObjectBounds bounds, Camera? targetCamera)
        {
            bounds.SetCamera(targetCamera);
            _overlappingObjects.Add(bounds);
        }

        /// <summary>A fixed box in front of the icon that hides it where it covers it.</summary>
        public void AddStaticOverlappingArea(Bounds bounds, Camera? targetCamera)
        {
            if (VisibilityCalculationsOn) AddOverlapping(new PromoObjectBounds(bounds), targetCamera);
        }

        public void AddStaticOverlappingObject(SceneObject? gObj, bool includeChildren, Camera? targetCamera)
        {
            if (VisibilityCalculationsOn && gObj.IsAlive()) AddOverlapping(new PromoObjectBounds(ObjectBox(gObj!, includeChildren)), targetCamera);
        }

        public void AddDynamicOverlappingBounds(Bounds bounds, SceneObject? gObj, Camera? targetCamera)
        {
            if (VisibilityCalculationsOn && gObj.IsAlive()) AddOverlapping(new PromoObjectBounds(bounds, gObj), targetCamera);
        }

        public void AddDynamicOverlappingObject(SceneObject? gObj, bool includeChildren, Camera? targetCamera)
        {
            if (VisibilityCalculationsOn && gObj.IsAlive()) AddOverlapping(new PromoObjectBounds(ObjectBox(gObj!, includeChildren), gObj), targetCamera);
        }

        private static Bounds ObjectBox(SceneObject obj, bool includeChildren)
        {
            if (!includeChildren) return obj.GetComponent<Renderer>() is { } r ? r.Bounds : default;
            var all = new List<Renderer>();
            if (obj.GetComponent<Renderer>() is { } own) all.Add(own);
            foreach (var r in obj.GetComponentsInChildren<Renderer>()) if (!ReferenceEquals(r, all.Count > 0 ? all[0] : null)) all.Add(r);
            return CrossUtils.GetBoundsOfObjectGroup(all);
        }

        public void DestroyThisCopy()
        {
            if (original.IsAlive()) original!.RemoveCopy(this);
            else Destroy(SceneObject);
        }

        protected override void Start()
        {
            started = true;
            AppStoreProxy.PreloadAppStoreViewer(appTag);
            var tag = original.IsAlive() ? original!.appTag : appTag;
            if (VisibilityAnalyticsOn)
            {
                if (original?.boundsForAnalytics is { } template)
                {
                    _boundsForAnalytics = new PromoIconBounds(template, SceneObject);
                    _boundsForAnalytics.SetCamera(RenderCamera);
                }
                if (CPLocalPrefs.GetString(DestroyTimeKey + tag) is not null)
                {
                    CPLocalPrefs.DeleteKey(DestroyTimeKey + tag);
                    CPLocalPrefs.DeleteKey(DestroyStateKey + tag);
                    CPLocalPrefs.Save();
                }
                var suffix = tag + "_" + (original.IsAlive() ? original!.language : VorlinAppUILang.en);
                _destroyedTimePrefsKey = DestroyTimeKey + suffix;
                _destroyedVisibilityStatePrefsKey = DestroyStateKey + suffix;
                if (CPLocalPrefs.GetString(_destroyedTimePrefsKey) is { } stored)
                {
                    var now = DesktopClock.UtcNow;
                    var at = DateTime.TryParseExact(stored, Tiko.ToolKit.Extensions.Code.StringExtensions.UtcDateTimeFormat, System.Globalization.CultureInfo.InvariantCulture,
                        System.Globalization.DateTimeStyles.AssumeUniversal | System.Globalization.DateTimeStyles.AdjustToUniversal, out var t)
                        ? t : now.AddSeconds(-(CPIconRemoteSettings.visibilityMinTime + 10f));
                    bool state = CPLocalPrefs.GetInt(_destroyedVisibilityStatePrefsKey, 0) == 1;
                    CPLocalPrefs.DeleteKey(_destroyedTimePrefsKey);
                    CPLocalPrefs.DeleteKey(_destroyedVisibilityStatePrefsKey);
                    CPLocalPrefs.Save();
                    Resume(state, (float)(now - at).TotalSeconds);
                }
                else
                {
                    _isVisibleForAnalytics = false;
                    ChangeAnalyticsState(true);
                }
            }
            if (AnimationByVisibilityOn && original?.boundsForAnimation is { } animationTemplate)
            {
                _boundsForAnimation = new PromoIconBounds(animationTemplate, SceneObject);
                _boundsForAnimation.SetCamera(RenderCamera);
                // A copy that never measures plays while it is switched on.
                if (_movementType == IconMovementType.Static) SwitchAnimation(true);
            }
            else SwitchAnimation(true);
        }

        // An icon seen when it was last put away, back within the minimum time, is not counted again.
        private void Resume(bool wasVisible, float gapSeconds)
        {
            if (wasVisible && gapSeconds < CPIconRemoteSettings.visibilityMinTime)
            {
                StopRoutine(pendingChange);
                _waitingForAnalyticsVisibStateUpdate = false;
                _isVisibleForAnalytics = _newAnalyticsVisibState = true;
                return;
            }
            _isVisibleForAnalytics = false;
            ChangeAnalyticsState(true);
        }

        // A state is reported only once it has held for the whole minimum time.
        private void ChangeAnalyticsState(bool visible)
        {
            _newAnalyticsVisibState = visible;
            StopRoutine(pendingChange);
            pendingChange = null;
            _waitingForAnalyticsVisibStateUpdate = true;
            if (SceneObject.ActiveInHierarchy && Enabled) pendingChange = StartRoutine(ConfirmAnalyticsState());
        }

        private IEnumerator ConfirmAnalyticsState()
        {
            yield return new WaitForSecondsRealtime(CPIconRemoteSettings.visibilityMinTime);
            _waitingForAnalyticsVisibStateUpdate = false;
            pendingChange = null;
            if (_isVisibleForAnalytics == _newAnalyticsVisibState) yield break;
            _isVisibleForAnalytics = _newAnalyticsVisibState;
            if (_isVisibleForAnalytics) SendVisibilityAnalytics();
        }

        protected override void OnEnable()
        {
            if (VisibilityAnalyticsOn && _disabledTime >= 0f) Resume(_isVisibleForAnalytics, Time.RealtimeSinceStartup - _disabledTime);
            if (started && AnimationByVisibilityOn && !_isVisibleForAnimation && _movementType == IconMovementType.Static) SwitchAnimation(true);
        }

        protected override void OnDisable()
        {
            if (VisibilityAnalyticsOn)
            {
                _disabledTime = Time.RealtimeSinceStartup;
                // Routines end with the object; the change resumes on enabling.
                StopRoutine(pendingChange);
                pendingChange = null;
                _waitingForAnalyticsVisibStateUpdate = false;
            }
            if (AnimationByVisibilityOn && _isVisibleForAnimation) SwitchAnimation(false);
        }

        protected override void OnDestroy()
        {
            if (!VisibilityAnalyticsOn || _destroyedTimePrefsKey.Length == 0) return;
            CPLocalPrefs.SetString(_destroyedTimePrefsKey, DesktopClock.UtcNow.ToString(Tiko.ToolKit.Extensions.Code.StringExtensions.UtcDateTimeFormat, System.Globalization.CultureInfo.InvariantCulture));
            CPLocalPrefs.SetInt(_destroyedVisibilityStatePrefsKey, _isVisibleForAnalytics ? 1 : 0);
            CPLocalPrefs.Save();
        }

        private void SwitchAnimation(bool visible)
        {
            _isVisibleForAnimation = visible;
            if (animationController is not { } a) return;
            if (visible) a.PlayAnimationSequence();
            else a.StopAnimationSequence();
        }

        protected override void LateUpdate()
        {
            if (!started || !VisibilityCalculationsOn) return;
            var cameras = Cameras();
            cameras?.Refresh(false);
            bool drewSurroundings = false;
            if (VisibilityAnalyticsOn && _boundsForAnalytics is { } ab)
            {
                bool v = IsVisible(ab, _newAnalyticsVisibState);
                if (v != _newAnalyticsVisibState) ChangeAnalyticsState(v);
                var log = PromoSettings.analytics;
                if (log.drawIconBoundingBox || CPIconRemoteSettings.enableTestDrawBounds)
                {
                    ab.DrawBoundingBox(_waitingForAnalyticsVisibStateUpdate ? log.iconIsChangingStateColor : _isVisibleForAnalytics ? log.iconIsVisibleColor : log.iconIsHiddenColor);
                    DrawSurroundings(log);
                    drewSurroundings = true;
                }
            }
            if (AnimationByVisibilityOn && _boundsForAnimation is { } mb)
            {
                bool v = IsVisible(mb, _isVisibleForAnimation);
                if (v != _isVisibleForAnimation) SwitchAnimation(v);
                var log = PromoSettings.animation;
                if (log.drawIconBoundingBox)
                {
                    mb.DrawBoundingBox(_isVisibleForAnimation ? log.iconIsVisibleColor : log.iconIsHiddenColor);
                    if (!drewSurroundings) DrawSurroundings(log);
                }
            }
        }

        private void DrawSurroundings(PromoUsageAnalyticsLog log)
        {
            cameraBounds?.DrawBoundingBox(log.cameraColor);
            foreach (var o in _overlappingObjects) o.DrawBoundingBox(log.iconOverlappingObjectsColor);
        }

        /// <summary>Whether the icon box counts as seen, measured against the state it is to change to.</summary>
        public bool IsVisible(PromoIconBounds box, bool currentState)
        {
            box.Refresh(false);
            var areas = box.GetAreaForNewState(!currentState);
            if (Cameras() is not { } cameras || !cameras.Contains(box, out var inside) || inside < areas.minVisibleArea - 1f) return false;
            foreach (var o in _overlappingObjects)
            {
                o.Refresh(false);
                if (o.Overlaps(box, out var covered) && covered >= areas.maxOverlappedArea - 1f) return false;
            }
            return true;
        }
    }

    /// <summary>The promotion icon's touch: the gallery when it is enabled, else the store proxy (behind the gate).</summary>
    public sealed class OpenUIViewPromo : ButtonWidget
    {
        /// <summary>While true no promotion icon takes a tap (the map is being dragged).</summary>
        public static bool lockPromoTouches;

        static OpenUIViewPromo() => EngineLoop.AddResetAction(static () => lockPromoTouches = false);

        /// <summary>How far the icon may move between press and release (the map being dragged) for a tap.</summary>
        public float MaxDelta = 5f;
        public PromoIconCopy? copy;
        private Vector3 pressedAt;

        public event Action<OpenUIViewPromo>? Clicked;
        public event Action<OpenUIViewPromo>? Destroyed;

        public string AppTag => copy.IsAlive() ? copy!.appTag : "";

        public int Taps { get; private set; }

        /// <summary>Whether a promotion tap opens the gallery (remote "enableCustomBanner") rather than the store page.</summary>
        public static bool IsGalleryEnabled => CPRemoteSettings.GetEnableCustomBanner();

        /// <summary>Up to which icon place a tap opens the scrolling gallery (remote "positionScroll").</summary>
        public static int MaxGalleryPositions => CPRemoteSettings.GetPositionScroll();

        /// <summary>Whether this icon's tap shows its banner alone: with "positionScroll" N, below 1 always, at most 99
        /// for the places after the N-th; 100 or more never.</summary>
        public bool IsSingleBanner => SingleBannerAt(MaxGalleryPositions, copy.IsAlive() ? copy!.PositionForAnalytics : 0);

        public static bool SingleBannerAt(int maxGalleryPositions, int position) =>
            maxGalleryPositions < 1 || (maxGalleryPositions <= 99 && maxGalleryPositions < position);

        public bool Locked => !copy.IsAlive() || lockPromoTouches || (WidgetApp.State is { } app && (app.isShowUIView || app.lockWidgets));

        protected override bool DoBreakTouch()
        {
            if (Locked || base.DoBreakTouch()) return true;
            Clicked?.Invoke(this);
            return false;
        }

        protected override void DoStartTouch() => pressedAt = Transform.Position;

        protected override void DoTouch()
        {
            if (Locked || Vector3.Distance(Transform.Position, pressedAt) >= MaxDelta) return;
            Taps++;
            copy!.SendAnalytics("touch");
            CrossManager.Instance?.OnIconTapped(this);
            base.DoTouch();
        }

        /// <summary>A tap as the pointer would make it (the touch animation and sound left out).</summary>
        public void Tap()
        {
            if (DoBreakTouch()) return;
            pressedAt = Transform.Position;
            DoTouch();
        }

        protected override void DoDestroy() => Destroyed?.Invoke(this);
    }
}
