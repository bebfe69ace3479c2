/*
 * Checks that the members listed for scripts are found in the bridge's generated Lua entries and
 * not by reflection. A theory row passes a type, a class-or-instance flag and a member list to
 * Walk, which installs the Lua walker, hands it the class table or a made-up instance, and returns
 * the names it could not find. The theory wants an empty answer and an unchanged reflective lookup
 * count. Two facts back it up: one shows that the walker does report missing names, the other
 * compares the declared type lists with the registered bindings. The Lua state belongs to one test
 * case and is disposed after it.
 */
using System.Linq.Expressions;
using System.Numerics;
using System.Runtime.CompilerServices;
using Zeka.Engine.Animation;
using Zeka.Engine.Assets;
using Zeka.Engine.Geometry;
using Zeka.Engine.Input;
using Zeka.Engine.Physics;
using Zeka.Engine.Platform;
using Zeka.Engine.Rendering;
using Zeka.Engine.Scene;
using Zeka.Engine.Time;
using Zeka.Engine.UI;
using Zeka.Engine.UI.EventSystems;
using Zeka.Host.Actions;
using Zeka.Host.Audio;
using Zeka.Host.Core;
using Zeka.Host.Events;
using Zeka.Host.Pool;
using Zeka.Host.Resources;
using Zeka.Host.Script;
using Zeka.Host.Sdk;
using Zeka.Host.Server;
using Zeka.Host.UI;
using Zeka.Scripting;

namespace Zeka.Host.Tests.Script;

/// <summary>
/// Walks the script interface from Lua: every class and member scripts are promised must sit in the
/// bridge's generated entries, so that reaching it never falls back to reflection. A row is a class,
/// whether its class table or an instance is walked, and its members: "Name()" a call, "Name" a read,
/// "Name=" a read and a write, "#Name" an enumeration value. Add rows for new bound types.
/// </summary>
public sealed class HostInterfaceWalkTests : IDisposable
{
    /// <summary>
    /// Reaches Walk as onClass = true, so the names are looked up on the class table. Rows with
    /// "#Name" entries need this value, because the walker accepts an enumeration value only as a
    /// raw field of a table, and an instance is not one. A "Name()" entry may also sit as a raw
    /// field of the class table when the methods table lacks it.
    /// </summary>
    private const bool Static = true;
    /// <summary>
    /// Reaches Walk as onClass = false, so the names are looked up through the metatable of an
    /// object made for the row. The closed generic types in the lists use this value: their full
    /// names hold backticks and brackets, which cannot be written as a dotted Lua path.
    /// </summary>
    private const bool Instance = false;

    // Reads the entry tables the bridge keeps in a class table's or an instance metatable's closures,
    // without calling a getter: a fresh state holds only generated entries there. A class's are upvalues
    // of its Lua metamethods, by name; an instance's are the first upvalue of the shim's C __index
    // (methods, and the keys of getters) and __newindex (the keys of setters), whose upvalues have no names.
    private const string Walker = """
        local target, names = ...
        local function upvalue(f, name)
          if type(f) ~= "function" then return nil end
          for i = 1, 255 do
            local n, v = debug.getupvalue(f, i)
            if n == nil then return nil end
            if n == name or (n == "" and i == 1) then return v end
          end
        end
        local mt = getmetatable(target)
        local methods = upvalue(mt.__index, "methods")
        local getters = upvalue(mt.__index, "getters") or {}
        local setters = upvalue(mt.__newindex, "setters") or {}
        local missing = {}
        for name in string.gmatch(names, "%S+") do
          local ok
          local call, plain, writable = string.match(name, "^([%w_]+)%(%)$"), nil, nil
          if call then
            local f = methods and methods[call] or (type(target) == "table" and rawget(target, call))
            ok = type(f) == "function" and target[call] == f
          elseif string.sub(name, 1, 1) == "#" then
            ok = type(target) == "table" and rawget(target, string.sub(name, 2)) ~= nil
          else
            plain, writable = string.match(name, "^([%w_]+)(=?)$")
            ok = plain ~= nil and getters[plain] ~= nil and (writable == "" or setters[plain] ~= nil)
          end
          if not ok then missing[#missing + 1] = name end
        end
        return table.concat(missing, " ")
        """;

    /// <summary>
    /// xUnit builds a new test class object for each fact and each theory row, so each case walks
    /// its own Lua state. The walker depends on that: entries left by an earlier case in a shared
    /// state could make a member look generated when it is not.
    /// </summary>
    private readonly LuaEnv m_Env = new();

    /// <summary>
    /// Runs before each test case, so the host assembly is registered before Walk writes a class
    /// path into a chunk.
    /// </summary>
    public HostInterfaceWalkTests()
    {
        // CXLuaMgr serves only as a marker for the host assembly here. The engine and system types
        // in EngineTypes are walked without another registration in this class.
        m_Env.AddAssembly(typeof(CXLuaMgr).Assembly);
    }

    /// <summary>
    /// xUnit calls this after each case, passed or failed, so a run over the many rows does not
    /// pile up open Lua states.
    /// </summary>
    public void Dispose() => m_Env.Dispose();

    /// <summary>The host classes with generated bindings and their listed members.</summary>
    public static TheoryData<Type, bool, string> HostClasses => new()
    {
        { typeof(CAppConst), Static, "AssetBundleRootPath LuaFilePath DataFileFolderPath AppContentPath RealHotUpdateUrl= DYNAMIC_PARAM_URL= REVIEW_STATE= UPDATE_URL= GAME_SERVER_URL= DEBUG_MODE UPDATE_MODE REVIEW_MODE ENCODE_LUA APP_NAME GAME_FRAME RES_MUSIC_PREFIX RES_SOUND_PREFIX ENCODE_KEY" },
        { typeof(CUtility), Static, "Md5() Md5file() LenOfFile() DesEncrypt() DesDecrypt() String2Bytes() Bytes2String() String2Binary() String2Base64() Base642String() SaveFile() ReadFile() IsTouchOnUI() GetServerTime() GetLocalVersion() GetPlatform() CallNativeFunc() CallNativeFuncReturnValue() NativeCopyText() GetGaId() GetLtvEvents() GetSystemLanguage() NetAvailable" },
        { typeof(CXLuaMgr), Static, "Instance" },
        { typeof(CXLuaMgr), Instance, "Init() Dispose() GetLuaEnv()" },
        { typeof(CLuaBridge), Static, "Init() Dispose() GetLanguage()" },
        { typeof(CResourceMgr), Static, "Instance" },
        { typeof(CResourceMgr), Instance, "Init() UnloadAssetBundle() LoadResObject() LoadObject() LoadSprite() LoadAssetBundle() LoadGameObject() LoadAudio() LoadSkeletonData() ResLoadTextAsset()" },
        { typeof(CLoadInfo), Instance, "assetBundle= assetBundleName= resName= assetBundlePath= resType= loadCompleted= otherInfo=" },
        { typeof(EResType), Static, "#None #UI #Font #GameObject #Atlas #Texture #Sprite #Scene" },
        { typeof(CEventMgr), Static, "Instance" },
        { typeof(CEventMgr), Instance, "Init() RegisterEvent() RemoveByUniqueId() RemoveByEventKey() BroadcastEvent() Clear()" },
        { typeof(CAudioMgr), Static, "Instance" },
        { typeof(CAudioMgr), Instance, "Init() PlayMusic() StopMusic() PauseMusic() ResumeMusic() PlaySound() PlaySound3D() musicSwitch= soundSwitch=" },
        { typeof(CKelvaneObjectPoolMgr), Static, "Instance" },
        { typeof(CKelvaneObjectPoolMgr), Instance, "OnSingletonInit() CreateKelvaneObjectPool() Allocate() Recycle() ClearKelvaneObjectPool() CreatePoolRoot() CheckIsExistPool()" },
        { typeof(CKelvaneObjectPool), Instance, "Allocate() Recycle() Clear() poolName maxCount=" },
        { typeof(CDoTweenHelper), Instance, "MoveXYZ() LocalMove() LocalMoveLoop() Move() ScrollRectSlideTo() Rotate() RotateLoop() ScaleXYZ() ScaleXYZLoop() ScaleXY() DOSizeDelta() Fade() FadeLoop() FadeGroup() TweenColor() TweenColorLoop() Text() ChineseText() Number() DoValue() Pause() KillAll() Kill()" },
        { typeof(CDelayCallBack), Static, "AddDelayCallBack()" },
        { typeof(CUIButton), Instance, "OnPointerClick() OnSubmit() OnPointerDown() OnPointerUp() OnPointerExit() AddLongPress() AddDoubleClick() AddClick() AddClickTouch() SetInteractable() GoAnimation() SetShowState() onLongPress OnDoubleClick stateIndex= targetImage= target= m_NormalSize= buttonStateGroup=" },
        { typeof(CUIParticleSystem), Instance, "mainTexture particleTexture= particleSprite= csf=" },
        { typeof(CUIPointerUp), Instance, "OnAddPointerUpListener()" },
        { typeof(CUIText), Instance, "textKey=" },
        { typeof(CMoxLoginSDK), Static, "InitSDK() SDKLogin() GetTouristId() GetFbUseId() GetAppleIsLogged() GetAppleUserId() GetGaid() BindAccount()" },
        { typeof(CMoxLoginSDK), Instance, "ListenCallBack() UnbindAppleAccount()" },
        { typeof(CTavrinPaySDK), Static, "InitSDK() Pay() PullPurchaseProducts()" },
        { typeof(CTavrinPaySDK), Instance, "ListenCallBack()" },
        { typeof(CMopubSDK), Static, "InitSDK() ShowAd() ShowInterstitialAd()" },
        { typeof(CMopubSDK), Instance, "ListenCallBack()" },
        { typeof(CPembaAdSDK), Static, "InitSDK() ShowAd()" },
        { typeof(CPembaAdSDK), Instance, "ListenCallBack()" },
        { typeof(CPembaLoginSDK), Static, "InitSDK() Login() Logout()" },
        { typeof(CPembaLoginSDK), Instance, "ListenCallBack()" },
        { typeof(CFacebookInviteSDK), Static, "InitSDK() Invite() GetRecommenders() DeleteAllRecommenders()" },
        { typeof(CFacebookInviteSDK), Instance, "ListenCallBack()" },
        { typeof(CTavrinBISDK), Static, "InitSDK() Purchase()" },
        { typeof(CTavrinBISDK), Instance, "ListenCallBack()" },
        { typeof(CNativeBridgeSDK), Static, "GetPhoneTopHeight() StoreScore() IsCanShowInterstitial() IsCanShowApplyIdfa() ApplyIdfa() SetCreateRoleTime()" },
        { typeof(CAppsFlyerSDK), Static, "InitSDK() CustomEvent() RegisterComplete() LoginEvent() GuideComplete() AdView() Purchase() GetAppsFlyerId() UpLoadLtv()" },
        { typeof(CFirebaseSDK), Static, "AdImpressionRevenue() CustomEventParam()" },
        { typeof(CUmengSDK), Static, "InitSDK() CustomEvent() CustomEventParam() StartLevel() FinishLevel() FailLevel()" },
        { typeof(CPembaStatisticsSDK), Static, "InitSDK() CustomEvent()" },
        { typeof(CTavrinAnalyticsSDK), Static, "CustomEventParams()" },
        { typeof(CTavrinServerSDK), Static, "InitSDK() GetServerTime() RequestGameData() UploadGameData() RequestDeleteData() GetPayOrderNumber() CheckPayOrder() CostPayOrder() RepairPayOrder() GetCodeAward() CostCode() GetInterstitialAdOnlineCfg() AddServerInviteData() GetServerInviteCount()" },
        { typeof(CTavrinServerSDK), Instance, "ListenCallBack() WWWGetServerTime()" },
    };

    /// <summary>The engine and library types by kind, each with its main public members.</summary>
    public static TheoryData<Type, bool, string> EngineTypes => new()
    {
        // Values and math.
        { typeof(Vector2), Static, "Dot() Distance() Lerp() Normalize() Clamp() One Zero UnitX" },
        { typeof(Vector2), Instance, "X= Y= Length() LengthSquared() __add() __sub() __mul() __div() __unm()" },
        { typeof(Vector3), Static, "Cross() Dot() Distance() Lerp() Normalize() Transform() One Zero UnitY" },
        { typeof(Vector3), Instance, "X= Y= Z= ToString() Length() LengthSquared() __add() __sub() __mul() __div() __unm()" },
        { typeof(Vector4), Static, "Dot() Lerp() Normalize() One Zero" },
        { typeof(Vector4), Instance, "X= Y= Z= W= Length() __add() __mul()" },
        { typeof(Quaternion), Static, "CreateFromYawPitchRoll() CreateFromAxisAngle() Slerp() Lerp() Inverse() Normalize() Identity" },
        { typeof(Quaternion), Instance, "X= Y= Z= W= IsIdentity Length() __mul()" },
        { typeof(Color), Static, "Lerp() White Black Clear Red" },
        { typeof(Color), Instance, "R G B A WithAlpha() __add() __mul()" },
        { typeof(Ray), Instance, "Origin Direction GetPoint()" },
        { typeof(Ray2D), Instance, "Origin Direction GetPoint()" },
        { typeof(Bounds), Instance, "Center= Size Extents Min Max Contains() Encapsulate() Expand() Intersects() IntersectRay() ClosestPoint()" },
        { typeof(Keyframe), Instance, "Time Value InTangent OutTangent" },
        { typeof(AnimationCurve), Static, "Linear() Constant() EaseInOut()" },
        { typeof(AnimationCurve), Instance, "Evaluate() AddKey() MoveKey() RemoveKey() SmoothTangents() Keys Length PreWrapMode= PostWrapMode=" },
        { typeof(Math), Static, "Abs() Sin() Cos() Sqrt() Pow() Floor() Ceiling() Round() Clamp() Max() Min() Atan2() PI" },
        { typeof(MathF), Static, "Abs() Sin() Sqrt() Floor() Round() Max() Min() PI" },
        { typeof(GameClock), Instance, "DeltaTime UnscaledDeltaTime Time UnscaledTime FixedDeltaTime TimeScale= FrameCount" },
        { typeof(ScreenInfo), Instance, "Width Height Dpi SleepTimeout=" },
        { typeof(DateTime), Static, "Now UtcNow Today Parse() DaysInMonth() IsLeapYear()" },
        { typeof(DateTime), Instance, "Year Month Day Hour Minute Second Millisecond DayOfWeek Ticks AddSeconds() AddDays() ToString() ToShortDateString() __add() __sub()" },
        { typeof(object), Static, "ReferenceEquals() Equals()" },
        { typeof(object), Instance, "ToString() Equals() GetHashCode()" },
        // Scene.
        { typeof(EngineObject), Static, "IsAlive()" },
        { typeof(SceneObject), Static, "Destroy() Instantiate() FindByName() KeepAcrossScenes()" },
        { typeof(SceneObject), Instance, "InstanceId IsDestroyed Name= SetActive() AddComponent() GetComponent() Find() ActiveSelf ActiveInHierarchy Transform Parent World Components" },
        { typeof(ScriptBehaviour), Instance, "SceneObject Transform World Enabled= IsActiveAndEnabled StartTask() StopTask() StopAllTasks() OnAwake= OnStart= OnEnabled= OnUpdate= OnFixedUpdate= OnLateUpdate= OnDisabled= OnDestroyed= CallAfter() CancelCalls()" },
        { typeof(Transform), Instance, "Position= LocalPosition= Rotation= LocalRotation= LocalScale= EulerAngles= LocalEulerAngles= Parent ChildCount SetParent() GetChild() Find() TransformPoint() InverseTransformPoint() SetAsLastSibling() SetSiblingIndex()" },
        { typeof(RectTransform), Instance, "AnchoredPosition= SizeDelta= AnchorMin= AnchorMax= Pivot= OffsetMin= OffsetMax= Rect GetWorldCorners() SetSizeWithCurrentAnchors()" },
        { typeof(RectTransformUtility), Static, "ScreenPointToLocalPointInRectangle() ScreenPointToWorldPointInRectangle() RectangleContainsScreenPoint()" },
        { typeof(Camera), Static, "Main" },
        { typeof(Camera), Instance, "OrthographicSize= ScreenToWorldPoint() WorldToScreenPoint()" },
        { typeof(MeshRenderer), Instance, "SortingLayerName= SortingOrder= Material= SharedMaterial" },
        { typeof(SkinnedMeshRenderer), Instance, "Skeleton SortingOrder=" },
        { typeof(SpriteRenderer), Instance, "Sprite= Color= FlipX= FlipY= SortingOrder=" },
        { typeof(Sprite), Static, "FromTexture()" },
        { typeof(Sprite), Instance, "Name Rect Pivot PixelsPerUnit Texture" },
        { typeof(ParticleSystem), Instance, "Play() Stop() Pause() Clear() Emit() Simulate() IsPlaying ParticleCount Loop= Duration= StartColor= StartSize= StartLifetime=" },
        { typeof(AnimationClip), Instance, "Length Name WrapMode= SetCurve() GetCurve() ClearCurves()" },
        { typeof(AnimationState), Instance, "Name Time= Speed= NormalizedTime Clip Length IsPlaying" },
        { typeof(TextAsset), Instance, "Text Bytes Name" },
        { typeof(BuiltInResources), Static, "LoadTextAsset()" },
        { typeof(AssetBundle), Static, "LoadFromFile() LoadFromFileAsync()" },
        { typeof(AssetBundle), Instance, "LoadAsset() Contains() GetAllAssetNames() Unload() Name" },
        { typeof(WaitForSeconds), Instance, "Seconds" },
        // Platform.
        { typeof(World), Static, "Current" },
        { typeof(World), Instance, "Time App Settings Input Screen RootObjects FindByName() LoadScene()" },
        { typeof(ApplicationInfo), Instance, "Version PlatformId PersistentPath DataPath DeviceModel SystemLanguage InternetReachability OpenUrl()" },
        { typeof(StoredSettings), Instance, "HasKey() GetString() GetInt() GetFloat() SetString() SetInt() SetFloat() DeleteKey() DeleteAll()" },
        { typeof(InputState), Instance, "Touches TouchCount GetTouch() PointerPosition PointerHeld PointerPressedThisFrame PointerReleasedThisFrame IsKeyHeld() KeyPressedThisFrame()" },
        { typeof(Touch), Instance, "FingerId Position DeltaPosition Phase" },
        { typeof(TouchPhase), Static, "#Began #Moved #Stationary #Ended #Canceled" },
        { typeof(SleepTimeout), Static, "NeverSleep SystemSetting" },
        { typeof(Physics2D), Static, "Raycast() OverlapPoint() OverlapCircle() OverlapBox()" },
        { typeof(EngineLog), Static, "Info() Warning() Error() Exception()" },
        { typeof(Zeka.Engine.Net.LegacyWebRequest), Instance, "url isDone progress text bytes error responseCode Dispose()" },
        // UI toolkit.
        { typeof(EventSystem), Static, "Current" },
        { typeof(EventSystem), Instance, "IsPointerOverUI() RaycastAll() CurrentSelectedObject" },
        { typeof(Image), Instance, "Sprite= OverrideSprite= SetNativeSize()" },
        { typeof(ScrollRect), Instance, "Content= NormalizedPosition= VerticalNormalizedPosition= HorizontalNormalizedPosition= Velocity= Horizontal= Vertical= StopMovement()" },
        { typeof(Dropdown), Instance, "Options Value= AddOptions() ClearOptions() RefreshShownValue() Show() Hide() OnValueChanged" },
        { typeof(DropdownOptionData), Instance, "Text= Image=" },
        { typeof(LayoutRebuilder), Static, "ForceRebuildLayoutImmediate() MarkLayoutForRebuild()" },
        { typeof(TextAnchor), Static, "#UpperLeft #MiddleCenter #LowerRight" },
        // The tweening library.
        { typeof(Zeka.Engine.Tweening.Tween), Instance, "SetEase() SetDelay() SetLoops() SetAutoKill() From() OnComplete() OnUpdate() Kill() IsActive IsComplete Duration Elapsed Loops LoopType Ease Target" },
        { typeof(Zeka.Engine.Tweening.TweenHandle), Instance, "SetEase() SetDelay() SetLoops() From() OnComplete() Kill() IsActive" },
        { typeof(Zeka.Engine.Tweening.Ease), Static, "#Linear #InOutSine #OutQuad #InBack #OutBounce #Flash" },
        { typeof(Zeka.Engine.Tweening.LoopType), Static, "#Restart #Yoyo #Incremental" },
        { typeof(Zeka.Engine.Tweening.EaseCurves), Static, "Evaluate()" },
        { typeof(Zeka.Engine.Tweening.Tweener), Instance, "SetRelative() SetAxisConstraint() SetLookAt() IsRelative TweenType" },
        { typeof(Zeka.Engine.Tweening.Sequence), Instance, "Append() AppendInterval() AppendCallback() Join() Insert() InsertCallback() Prepend() PrependInterval() Count" },
        { typeof(Zeka.Engine.Tweening.TweenParams), Instance, "SetEase() SetDelay() SetLoops() SetAutoKill() SetUpdate() OnComplete() OnUpdate() OnKill() Clear()" },
        { typeof(Zeka.Engine.Tweening.TweenSettings), Instance, "DefaultEase= DefaultAutoKill= DefaultAutoPlay= DefaultUpdateType= LogBehaviour= Reset()" },
        { typeof(Zeka.Engine.Tweening.Tweens), Static, "To() Sequence() DelayedCall() Kill() KillAll() PauseAll() PlayAll() Settings" },
        { typeof(Zeka.Engine.Tweening.EaseFactory), Static, "FromCurve() FromFunction() StopMotion()" },
        { typeof(Zeka.Engine.Tweening.TransformTweens), Static, "TweenPosition() TweenLocalPosition() TweenRotation() TweenLocalScale() TweenPath() TweenLocalPath() TweenPunchScale() TweenShakePosition()" },
        { typeof(Zeka.Engine.Tweening.RectTransformTweens), Static, "TweenAnchoredPosition() TweenSizeDelta() TweenPivot()" },
        { typeof(Zeka.Engine.Tweening.GraphicTweens), Static, "TweenAlpha() TweenColor()" },
        { typeof(Zeka.Engine.Tweening.CanvasGroupTweens), Static, "TweenAlpha()" },
        { typeof(Zeka.Engine.Tweening.SliderTweens), Static, "TweenValue()" },
        { typeof(Zeka.Engine.Tweening.TextTweens), Static, "TweenText()" },
        { typeof(Zeka.Engine.Tweening.UiTweens), Static, "TweenNormalizedPosition() TweenVerticalNormalizedPosition()" },
        { typeof(Zeka.Engine.Tweening.AutoPlay), Static, "#None #All" },
        { typeof(Zeka.Engine.Tweening.AxisConstraint), Static, "#None #X #Y" },
        { typeof(Zeka.Engine.Tweening.LogBehaviour), Static, "#Default #Verbose #ErrorsOnly" },
        { typeof(Zeka.Engine.Tweening.PathMode), Static, "#Ignore #Full3D #TopDown2D" },
        { typeof(Zeka.Engine.Tweening.PathType), Static, "#Linear #CatmullRom" },
        { typeof(Zeka.Engine.Tweening.RotateMode), Static, "#Fast #FastBeyond360 #LocalAxisAdd" },
        { typeof(Zeka.Engine.Tweening.ScrambleMode), Static, "#None #All #Custom" },
        { typeof(Zeka.Engine.Tweening.TweenType), Static, "#Tweener #Sequence #Callback" },
        { typeof(Zeka.Engine.Tweening.UpdateType), Static, "#Normal #Late #Fixed #Manual" },
        // The skeletal-animation runtime.
        { typeof(Zeka.Engine.Skeleton.SkeletonData), Static, "FromJson()" },
        { typeof(Zeka.Engine.Skeleton.SkeletonData), Instance, "Name Bones Slots Clips FindClip() GetClipNames()" },
        { typeof(Zeka.Engine.Skeleton.SkeletonAnimator), Instance, "SetAnimation() AddAnimation() ClearTrack() ClearTracks() GetCurrent() SetMix() TimeScale= Data" },
        { typeof(Zeka.Engine.Skeleton.SkeletonTrack), Instance, "ClipName Loop Time TimeScale IsComplete Next" },
        { typeof(Zeka.Engine.Skeleton.AnimatedSkeleton), Instance, "SetAnimation() AddAnimation() Animator Data SortingOrder=" },
        // A list of 32-bit integers, a string-to-string dictionary, and the callbacks script functions become.
        { typeof(List<int>), Instance, "Add() Remove() RemoveAt() Insert() Contains() IndexOf() Clear() Sort() ToArray() Count" },
        { typeof(Dictionary<string, string>), Instance, "Add() Remove() ContainsKey() TryGetValue() Clear() Count Keys Values" },
        { typeof(Action), Instance, "Invoke()" },
        { typeof(Action<string>), Instance, "Invoke()" },
        { typeof(Action<double>), Instance, "Invoke()" },
        { typeof(Func<double, double, double>), Instance, "Invoke()" },
    };

    /// <summary>
    /// Runs once for each row of both lists. A row passes only if two separate things hold: the
    /// walker finds each listed name in the entry tables, and doing so leaves the reflective lookup
    /// counter where it was.
    /// </summary>
    [Theory]
    [MemberData(nameof(HostClasses))]
    [MemberData(nameof(EngineTypes))]
    public void EveryListedMemberIsReachedThroughGeneratedEntries(Type type, bool onClass, string members)
    {
        // Taken before the walk because the constructor's set-up may already have counted lookups;
        // only the change during the walk matters, not the total.
        long before = m_Env.ReflectiveLookupCount;
        // Holds the names that failed, in the order of the row and separated by spaces, or an
        // empty string when none failed. A name keeps its marks, so a missing setter comes back as
        // "Name=" even if its getter exists.
        string missing = Walk(type, onClass, members);
        // Checked before the counter so that a failure names the members to look at. If Md5() were
        // absent from the class table of CUtility, the message would read "CUtility (class): not
        // generated: Md5()"; for an instance row the "(class)" part is left out.
        Assert.True(missing.Length == 0, $"{type.Name}{(onClass ? " (class)" : "")}: not generated: {missing}");
        // Covers what the table check cannot see: resolving the class path, pushing the instance,
        // and the walker's target[call], which goes through the live lookup to confirm that
        // scripts get the same function as the one in the table. If one of these fell back to
        // reflection, the counter would differ although no name was missing.
        Assert.Equal(before, m_Env.ReflectiveLookupCount);
    }

    /// <summary>
    /// Guards the theory against passing for nothing. A walker that found no tables and still
    /// returned an empty string would satisfy each row, so this test feeds it names that must come
    /// back, once on an instance and once on a class table.
    /// </summary>
    [Fact]
    public void TheWalkReportsAMemberOnlyReflectionReaches()
    {
        // The canvas has no generated entries of its own; its base's Enabled is generated.
        Assert.Equal("ScaleFactor IsRootCanvas", Walk(typeof(Canvas), onClass: false, "Enabled= ScaleFactor IsRootCanvas"));
        // The same check on a class table, where the tables are found by upvalue name. Md5() is
        // found and dropped from the answer; NoSuchCall() comes back with its parentheses. As no
        // function is found for it, the walker's "and" stops before target[call], so the unknown
        // name is not sent through the live lookup.
        Assert.Equal("NoSuchCall()", Walk(typeof(CUtility), onClass: true, "Md5() NoSuchCall()"));
    }

    /// <summary>
    /// Compares the generator's configuration with what is registered at run time. The theory only
    /// covers types that have a row, while this test covers the whole declared list.
    /// </summary>
    [Fact]
    public void TheDeclaredTypesAreAllBound()
    {
        // Rejects a type declared twice: with three entries of which two are the same, Count is 3
        // and the distinct count 2.
        Assert.Equal(ExampleGenConfig.BoundTypes.Count, ExampleGenConfig.BoundTypes.Distinct().Count());
        // Assert.All goes on after a failure and reports each failing item, and the full name
        // passed as the message tells which type has no binding.
        Assert.All(ExampleGenConfig.BoundTypes, t => Assert.True(Scripting.Bindings.ScriptBindings.IsBound(t), t.FullName));
        // Compares the whole collections, so a callback type that is declared but not registered
        // fails, and so does one that is registered but not declared.
        Assert.Equal(ExampleGenConfig.CallbackTypes, Scripting.Bindings.ScriptBindings.CallbackTypes);
    }

    /// <summary>
    /// Builds a working delegate of a type known only at run time, for Walk to use as the instance
    /// of a delegate row. It takes the parameters the type asks for, ignores them and returns the
    /// default of the return type. For Func&lt;double, double, double&gt; that amounts to (a, b)
    /// =&gt; 0.0, and for Action&lt;string&gt; to an empty body.
    /// </summary>
    private static Delegate DoNothing(Type type)
    {
        // A delegate type declares exactly one Invoke method, which carries its signature, so the
        // lookup by name is neither null nor ambiguous. A type that is not a delegate must not be
        // passed in.
        System.Reflection.MethodInfo invoke = type.GetMethod("Invoke")!;
        // One parameter per Invoke parameter, in the same order and of the same type;
        // Expression.Lambda throws if the number or the types do not fit the delegate type.
        ParameterExpression[] parameters = invoke.GetParameters().Select(p => Expression.Parameter(p.ParameterType)).ToArray();
        // Expression.Default also accepts void, for which it yields an empty expression, so the
        // Action types need no branch of their own. Passing the type to Lambda makes the result
        // that exact delegate type and not one chosen by the expression library, which matters
        // because the metatable follows the type.
        return Expression.Lambda(type, Expression.Default(invoke.ReturnType), parameters).Compile();
    }

    /// <summary>
    /// Returns the listed names the walker could not find, or an empty string. The list goes into
    /// Lua source between single quotes, so it must hold no quote, backslash or line break; the
    /// walker splits it at white space. A name that fits none of the walker's patterns is reported
    /// as missing and not skipped, so a typing error in a row shows up as a failure.
    /// </summary>
    private string Walk(Type type, bool onClass, string members)
    {
        // The walker text becomes the body of a vararg function, which is why it starts by reading
        // its target and names from "...". Its return is the last statement before the added
        // "end", as Lua demands. The global is simply set again when a test calls Walk twice on
        // the same state.
        m_Env.DoString("walk = function(...) " + Walker + " end", "walker");
        // A class needs no object: its table can be named in the source, so this branch returns
        // before an instance is made.
        if (onClass)
        {
            // The class by its full dotted name under the root, as scripts may always write it.
            string path = "Host." + (type.FullName ?? type.Name).Replace('+', '.');
            // The path is pasted in as code, not as a string, so Lua resolves it step by step as a
            // script would. For Math the chunk is return walk(Host.System.Math, 'Abs() ...'). The
            // walker returns one string, hence element 0 and the cast.
            return (string)m_Env.DoString($"return walk({path}, '{members}')", "walk")[0]!;
        }

        // An instance made without running its constructor: only its type matters to the metatable.
        // An abstract class is walked on a concrete kind of it, whose metatable holds the base's entries.
        if (type.IsAbstract)
        {
            // Takes the first usable subtype from the same assembly; open generic types are left
            // out because they cannot be instantiated. First runs to its end before the
            // assignment, so the filter still compares with the abstract type. It throws if there
            // is no match, which would also happen to a static class marked Instance, since the
            // runtime treats static classes as abstract and they have no subtypes.
            type = type.Assembly.GetTypes().First(t => !t.IsAbstract && !t.ContainsGenericParameters && type.IsAssignableFrom(t));
        }

        // A value type gets its boxed default, so Vector2 becomes (0, 0). A delegate gets a real
        // method through DoNothing. Other classes get an object whose fields are all zero or null,
        // which avoids supplying a world or other constructor arguments, but also means its
        // members must not be run; the walker keeps to that by only testing whether getter and
        // setter keys exist and comparing functions without calling them.
        object instance = type.IsValueType ? Activator.CreateInstance(type)!
            : typeof(Delegate).IsAssignableFrom(type) ? DoNothing(type)
            : RuntimeHelpers.GetUninitializedObject(type);
        // An object cannot be spelled out in Lua source as a class path can, so it is handed over
        // through a global that the next chunk reads.
        m_Env.SetGlobal("walkTarget", instance);
        // Same call and same result as for a class; only the first argument differs, so the walker
        // meets a non-table value and takes its entries from the metatable.
        return (string)m_Env.DoString($"return walk(walkTarget, '{members}')", "walk")[0]!;
    }
}
