using Zeka.Engine.Animation;
using Zeka.Engine.Audio;
using Zeka.Engine.Assets;
using Zeka.Engine.Geometry;
using Zeka.Engine.Physics;
using Zeka.Engine.Platform;
using Zeka.Engine.Rendering;
using Zeka.Engine.Skeleton;
using Zeka.Engine.Tweening;
using Zeka.Host.Actions;
using Zeka.Host.Audio;
using Zeka.Host.Core;
using Zeka.Host.Events;
using Zeka.Host.Pool;
using Zeka.Host.Render;
using Zeka.Host.Resources;
using Zeka.Host.Script;
using Zeka.Host.Sdk;
using Zeka.Host.Server;
using Zeka.Host.UI;
using Zeka.Engine.UI;
using Zeka.Engine.UI.EventSystems;
using Zeka.Scripting.Bindings;

// Host classes with generated script entries: add one line per class. The engine and class-library
// types the generator's declaration names (ExampleGenConfig) are bound from there, not repeated here. Every other public host
// class and member is still reachable from scripts through reflective access.
[assembly: ScriptBinding(typeof(CAppConst))]
[assembly: ScriptBinding(typeof(CUtility))]
[assembly: ScriptBinding(typeof(CXLuaMgr))]
[assembly: ScriptBinding(typeof(CLuaBridge))]
[assembly: ScriptBinding(typeof(CDoTweenHelper))]
[assembly: ScriptBinding(typeof(CUIText))]
[assembly: ScriptBinding(typeof(CUIButton))]
[assembly: ScriptBinding(typeof(CUIPointerUp))]
[assembly: ScriptBinding(typeof(CUIParticleSystem))]
[assembly: ScriptBinding(typeof(CParticleClip))]
[assembly: ScriptBinding(typeof(CEventMgr))]
[assembly: ScriptBinding(typeof(CDelayCallBack))]
[assembly: ScriptBinding(typeof(CMoxLoginSDK))]
[assembly: ScriptBinding(typeof(CTavrinPaySDK))]
[assembly: ScriptBinding(typeof(CMopubSDK))]
[assembly: ScriptBinding(typeof(CPembaAdSDK))]
[assembly: ScriptBinding(typeof(CPembaLoginSDK))]
[assembly: ScriptBinding(typeof(CFacebookInviteSDK))]
[assembly: ScriptBinding(typeof(CTavrinBISDK))]
[assembly: ScriptBinding(typeof(CNativeBridgeSDK))]
[assembly: ScriptBinding(typeof(CAppsFlyerSDK))]
[assembly: ScriptBinding(typeof(CFirebaseSDK))]
[assembly: ScriptBinding(typeof(CPembaStatisticsSDK))]
[assembly: ScriptBinding(typeof(CTavrinAnalyticsSDK))]
[assembly: ScriptBinding(typeof(CUmengSDK))]
[assembly: ScriptBinding(typeof(CTavrinServerSDK))]
[assembly: ScriptBinding(typeof(CAudioMgr))]
[assembly: ScriptBinding(typeof(CAudioInfo))]
[assembly: ScriptBinding(typeof(CResourceMgr))]
[assembly: ScriptBinding(typeof(CLoadInfo))]
[assembly: ScriptBinding(typeof(EResType))]
[assembly: ScriptBinding(typeof(CGameAsset))]
[assembly: ScriptBinding(typeof(CKelvaneObjectPoolMgr))]
[assembly: ScriptBinding(typeof(CKelvaneObjectPool))]
[assembly: ScriptBinding(typeof(Painting))]
[assembly: ScriptBinding(typeof(CPictureStore))]

// Engine types that scripts hold; declared here because the engine knows nothing of scripts.
// The UI toolkit:
[assembly: ScriptBinding(typeof(EventSystem))]
[assembly: ScriptBinding(typeof(Image))]
[assembly: ScriptBinding(typeof(ScrollRect))]
[assembly: ScriptBinding(typeof(Dropdown))]
[assembly: ScriptBinding(typeof(DropdownOptionData))]
[assembly: ScriptBinding(typeof(LayoutRebuilder))]
[assembly: ScriptBinding(typeof(TextAnchor))]
// Particles:
[assembly: ScriptBinding(typeof(ParticleSystemRenderer))]
// Bundles and what they hold:
[assembly: ScriptBinding(typeof(AssetBundle))]
[assembly: ScriptBinding(typeof(Sprite))]
[assembly: ScriptBinding(typeof(Texture2D))]
[assembly: ScriptBinding(typeof(SceneTemplate))]
// The skeletal-animation runtime:
[assembly: ScriptBinding(typeof(SkeletonData))]
[assembly: ScriptBinding(typeof(SkeletonAnimator))]
[assembly: ScriptBinding(typeof(SkeletonTrack))]
[assembly: ScriptBinding(typeof(AnimatedSkeleton))]
// World rendering:
[assembly: ScriptBinding(typeof(Camera))]
[assembly: ScriptBinding(typeof(SpriteRenderer))]
[assembly: ScriptBinding(typeof(MeshRenderer))]
[assembly: ScriptBinding(typeof(Material))]
[assembly: ScriptBinding(typeof(Shader))]
// The audio layer:
[assembly: ScriptBinding(typeof(AudioClip))]
[assembly: ScriptBinding(typeof(AudioSource))]
// Curves' wrap modes (curves, rays and bounds: ExampleGenConfig):
[assembly: ScriptBinding(typeof(WrapMode))]
// What plays clips on a scene object's properties:
[assembly: ScriptBinding(typeof(AnimatedProperty))]
[assembly: ScriptBinding(typeof(AnimationState))]
[assembly: ScriptBinding(typeof(AnimationPlayer))]
// 2D physics queries:
[assembly: ScriptBinding(typeof(Physics2D))]
[assembly: ScriptBinding(typeof(Collider2D))]
[assembly: ScriptBinding(typeof(BoxCollider2D))]
[assembly: ScriptBinding(typeof(CircleCollider2D))]
[assembly: ScriptBinding(typeof(RaycastHit2D))]
// The screen and when it sleeps:
[assembly: ScriptBinding(typeof(ScreenInfo))]
[assembly: ScriptBinding(typeof(SleepTimeout))]
// Layout rectangles, called by gameplay every frame (scene objects and transforms: ExampleGenConfig):
[assembly: ScriptBinding(typeof(RectTransform))]
// The float half of the math function set (the rest: ExampleGenConfig):
[assembly: ScriptBinding(typeof(System.MathF))]
// The tweening library: its tweens, the handle of a recycled one, and their enumerations:
[assembly: ScriptBinding(typeof(Tween))]
[assembly: ScriptBinding(typeof(TweenHandle))]
[assembly: ScriptBinding(typeof(Ease))]
[assembly: ScriptBinding(typeof(LoopType))]
[assembly: ScriptBinding(typeof(EaseCurves))]
// The tweening library's sequences, parameters, settings, eases, value tweens, extension operations and enumerations:
[assembly: ScriptBinding(typeof(Tweener))]
[assembly: ScriptBinding(typeof(Sequence))]
[assembly: ScriptBinding(typeof(TweenParams))]
[assembly: ScriptBinding(typeof(TweenSettings))]
[assembly: ScriptBinding(typeof(Tweens))]
[assembly: ScriptBinding(typeof(EaseFactory))]
[assembly: ScriptBinding(typeof(ScrambleChars))]
[assembly: ScriptBinding(typeof(TransformTweens))]
[assembly: ScriptBinding(typeof(RectTransformTweens))]
[assembly: ScriptBinding(typeof(GraphicTweens))]
[assembly: ScriptBinding(typeof(CanvasGroupTweens))]
[assembly: ScriptBinding(typeof(SliderTweens))]
[assembly: ScriptBinding(typeof(TextTweens))]
[assembly: ScriptBinding(typeof(UiTweens))]
[assembly: ScriptBinding(typeof(AudioTweens))]
[assembly: ScriptBinding(typeof(RendererTweens))]
[assembly: ScriptBinding(typeof(AutoPlay))]
[assembly: ScriptBinding(typeof(AxisConstraint))]
[assembly: ScriptBinding(typeof(LogBehaviour))]
[assembly: ScriptBinding(typeof(PathMode))]
[assembly: ScriptBinding(typeof(PathType))]
[assembly: ScriptBinding(typeof(RotateMode))]
[assembly: ScriptBinding(typeof(ScrambleMode))]
[assembly: ScriptBinding(typeof(TweenType))]
[assembly: ScriptBinding(typeof(UpdateType))]
// The world and what scripts read of it every frame: frame time, the date, application information,
// stored settings, input with touch phases, layout rectangle helpers, waits, resources in the package:
[assembly: ScriptBinding(typeof(Zeka.Engine.Scene.World))]
[assembly: ScriptBinding(typeof(System.DateTime))]
[assembly: ScriptBinding(typeof(ApplicationInfo))]
[assembly: ScriptBinding(typeof(StoredSettings))]
[assembly: ScriptBinding(typeof(Zeka.Engine.Input.InputState))]
[assembly: ScriptBinding(typeof(Zeka.Engine.Input.Touch))]
[assembly: ScriptBinding(typeof(Zeka.Engine.Input.TouchPhase))]
[assembly: ScriptBinding(typeof(RectTransformUtility))]
[assembly: ScriptBinding(typeof(Zeka.Engine.Scene.WaitForSeconds))]
// A string-to-string dictionary, and the callbacks script functions become:
[assembly: ScriptBinding(typeof(System.Collections.Generic.Dictionary<string, string>))]
[assembly: ScriptBinding(typeof(System.Action))]
[assembly: ScriptBinding(typeof(System.Action<double>))]
[assembly: ScriptBinding(typeof(System.Func<double, double, double>))]
// The sample game's hot paths: its labels and panels, the level list, the logo's enter
// animation, the sorting of its sprites and the touch layer's events.
[assembly: ScriptBinding(typeof(Text))]
[assembly: ScriptBinding(typeof(Graphic))]
[assembly: ScriptBinding(typeof(CanvasGroup))]
[assembly: ScriptBinding(typeof(CUIList))]
[assembly: ScriptBinding(typeof(Zeka.Host.Actions.Animation.CCombinationAnimation))]
[assembly: ScriptBinding(typeof(CSpriteRendererSortLayer))]
[assembly: ScriptBinding(typeof(EventTrigger))]
[assembly: ScriptBinding(typeof(PointerEventData))]
// The form a legacy web request (ExampleGenConfig) can post:
[assembly: ScriptBinding(typeof(Zeka.Engine.Net.WebForm))]
