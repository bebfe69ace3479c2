using System.Globalization;
using System.Numerics;
using Zeka.Engine.Input;
using Zeka.Engine.Platform;
using Zeka.Engine.Scene;
using Zeka.Engine.Tweening;
using Zeka.Engine.UI;
using Zeka.Scripting;

namespace Zeka.Host.UI;

/// <summary>
/// The motion side of the list: the value-changed hook, the loop's wrap-around, snapping to an item
/// once a fling slows down, scaling of items near the view's centre, and animated rolls to an index.
/// </summary>
/// <remarks>
/// Two geometry choices of our own. A vertical loop snaps on row edges: the rounding base is
/// (Y − V/2) / p and the target V/2 + c × p, so a snap ends with a row's top on the view's top.
/// A horizontal roll tweens the content's anchored x to −b: with the content anchored at the view's
/// centre, index 0 puts the first column on the view's left edge, index i puts column i's left edge
/// at the view's centre, and the end clamp puts the content's right edge on the view's right edge.
/// Positions stay exact in loop mode because the wrap keeps the content within its three copies;
/// the scroll view keeps its own position in double precision.
/// </remarks>
public partial class CUIList
{
    private EAdsorbDirection mAdsorbDirection = EAdsorbDirection.PositiveDirection;
    private Vector3 m_MousePos;
    private bool m_IsDown;
    private bool m_IsRolling;
    private Tween? m_MoveAnim;
    private float m_RollSpeed = 500f;
    private float m_AnimSpeed = 100f;
    private float m_MaxVelocity = 1000f;
    private ScriptFunction? valueChangeLuaFunction;
    private ScriptTable? valueChangeLuaTable;
    private Tween? RollTweener;
    private Action? m_RollDone;

    public enum EAdsorbDirection
    {
        PositiveDirection = 0,
        NegativeDirection = 1,
    }

    internal bool IsRolling => m_IsRolling;

    internal bool IsSnapping => m_MoveAnim is { IsActive: true };

    /// <summary>Where the last snap goes (or the loop's home position before any snap).</summary>
    internal Vector3 SnapTarget => m_LoopVector3;

    /// <summary>The script function called (with the table) whenever the list's position changes; both replace any earlier pair.</summary>
    public void BindValueChangedCallback(ScriptFunction? luaFun, ScriptTable? lt)
    {
        valueChangeLuaFunction = luaFun;
        valueChangeLuaTable = lt;
    }

    /// <summary>Animates the content towards <paramref name="index"/> over <paramref name="time"/> seconds, then calls the function (with the table when given).</summary>
    public void RollToIndex(int index, ScriptFunction? luaFun, ScriptTable? lt, float time)
    {
        RollToIndex(index, time, luaFun is null ? null : () =>
        {
            if (luaFun.IsReleased)
            {
                EngineLog.Warning("CUIList Error : the roll's script function was released, nothing is called");
            }
            else if (lt is not null)
            {
                luaFun.Call(lt);
            }
            else
            {
                luaFun.Call();
            }
        });
    }

    internal void RollToIndex(int index, float time, Action? done)
    {
        if (m_ScrollRect is null || m_ContentTransform is null)
        {
            EngineLog.Warning("CUIList Error : RollToIndex before Init on " + Name);
            return;
        }

        m_ScrollRect.Velocity = Vector2.Zero;
        if (RollTweener is not null)
        {
            RollTweener.Kill();
            RollTweener = null;
        }

        float v = V;
        float c = C;
        float duration = float.IsFinite(time) ? Math.Max(0f, time) : 0f;
        m_RollDone = done;
        if (IsHorizontal)
        {
            float b = (W + spacing.X) * index;
            b = b < v / 2f ? v / 2f : b > c - (v / 2f) ? c - (v / 2f) : b;
            RollTweener = m_ContentTransform.TweenAnchoredPositionX(-b, duration);
        }
        else
        {
            float b = (H + spacing.Y) * index;
            b = b < v / 2f ? v / 2f : b > c - v ? c - v : b;
            RollTweener = m_ContentTransform.TweenAnchoredPositionY(b, duration);
        }

        Tween started = RollTweener;
        started.OnComplete(() =>
        {
            if (!ReferenceEquals(RollTweener, started))
            {
                return;
            }

            Action? callback = m_RollDone;
            RollTweener = null;
            m_RollDone = null;
            try
            {
                callback?.Invoke();
            }
            catch (Exception ex)
            {
                EngineLog.Exception(ex, "CUIList Error : the roll's callback on " + Name + " failed");
            }
        });
    }

    /// <summary>The scroll view's value-changed hook; the position it passes is not used.</summary>
    public void OnValueChanged(Vector2 position)
    {
        if (valueChangeLuaTable is not null && valueChangeLuaFunction is not null)
        {
            try
            {
                valueChangeLuaFunction.Call(valueChangeLuaTable);
            }
            catch (Exception ex)
            {
                EngineLog.Exception(ex, "CUIList Error : the value-changed function of " + Name + " failed");
            }
        }

        if (m_ScrollRect is { } scroll && AxisOf(scroll.Velocity) != 0f)
        {
            m_IsRolling = true;
        }

        if (m_IsDown && m_MoveAnim is not null)
        {
            m_MoveAnim.Kill();
            m_MoveAnim = null;
        }

        Refresh();
    }

    protected override void Update()
    {
        if (!m_IsInit || m_ScrollRect is null || m_ContentTransform is null)
        {
            return;
        }

        TrackFirstPointer();
        if (!isAdsorb || !m_IsRolling || m_IsDown)
        {
            return;
        }

        if (IsHorizontal)
        {
            SnapHorizontal();
        }
        else
        {
            SnapVertical();
        }
    }

    private void TrackFirstPointer()
    {
        InputState input = World.Input;
        if (input.TouchCount == 0)
        {
            return;
        }

        Touch first = input.GetTouch(0);
        if (first.Phase == TouchPhase.Began)
        {
            m_IsDown = true;
            m_MousePos = new Vector3(first.Position, 0f);
        }
        else if (first.Phase is TouchPhase.Ended or TouchPhase.Canceled)
        {
            m_IsDown = false;
            if (IsHorizontal)
            {
                mAdsorbDirection = first.Position.X < m_MousePos.X ? EAdsorbDirection.PositiveDirection : EAdsorbDirection.NegativeDirection;
            }
        }
    }

    private void SnapVertical()
    {
        float vy = m_ScrollRect!.Velocity.Y;
        if (!(MathF.Abs(vy) < m_RollSpeed))
        {
            return;
        }

        EngineLog.Info(Name + vy.ToString(CultureInfo.InvariantCulture));
        m_IsRolling = false;
        mAdsorbDirection = vy > 0 ? EAdsorbDirection.PositiveDirection : EAdsorbDirection.NegativeDirection;
        m_ScrollRect.Velocity = Vector2.Zero;

        float v = V;
        float p = Pitch;
        float y = m_ContentTransform!.LocalPosition.Y;
        float t;
        float d;
        if (isLoop)
        {
            // Rounded from the scan position, so the target puts a row's top on the view's top.
            t = (v / 2f) + (Round((y - (v / 2f)) / p) * p);
            d = t < y ? MathF.Abs(y - t) / m_AnimSpeed : (t - (y - (v / 2f))) / m_AnimSpeed;
        }
        else
        {
            t = Round(MathF.Abs(y) / p) * p;
            d = t < y ? ((v / 2f) + (H / 2f)) / m_AnimSpeed : MathF.Abs(t - (y - (v / 2f) - (H / 2f))) / m_AnimSpeed;
        }

        m_LoopVector3.Y = t;
        StartSnap(d);
    }

    private void SnapHorizontal()
    {
        float vx = m_ScrollRect!.Velocity.X;
        if (!(MathF.Abs(vx) < m_RollSpeed))
        {
            return;
        }

        m_IsRolling = false;
        m_ScrollRect.Velocity = Vector2.Zero;
        float v = V;
        float p = Pitch;
        float x = m_ContentTransform!.LocalPosition.X;
        float c = Round((MathF.Abs(x) - (v / 2f)) / p);
        float tx = isLoop ? -((v / 2f) + (c * p) - (W / 2f)) : -((v / 2f) + (c * p));
        m_LoopVector3.X = tx;
        StartSnap(MathF.Abs(x - tx) / m_AnimSpeed);
    }

    private void StartSnap(float duration)
    {
        m_MoveAnim?.Kill();
        m_LoopVector3.Z = 0f;
        m_MoveAnim = m_ContentTransform!.TweenLocalPosition(m_LoopVector3, float.IsFinite(duration) ? Math.Max(0f, duration) : 0f);
    }

    private float Round(float value) =>
        mAdsorbDirection == EAdsorbDirection.PositiveDirection ? MathF.Ceiling(value) : MathF.Floor(value);

    private float AxisOf(Vector2 value) => IsHorizontal ? value.X : value.Y;

    /// <summary>Jumps a vertical loop back or forward by about one copy when the view passes the middle copy's ends.</summary>
    private void WrapVertical(float a)
    {
        ScrollRect scroll = m_ScrollRect!;
        Vector2 velocity = scroll.Velocity;
        var clamped = new Vector2(velocity.X, Math.Clamp(velocity.Y, -m_MaxVelocity, m_MaxVelocity));
        float v = V;
        float span = Pitch * m_MaxIndex;
        if (a > m_ScrollLastPosition)
        {
            m_ContentTransform!.LocalPosition = new Vector3(0f, (v / 2f) + span, 0f);
            scroll.Velocity = clamped;
        }

        if (a < m_ScrollFirstPosition)
        {
            m_ContentTransform!.LocalPosition = new Vector3(0f, C - ((v / 2f) + span), 0f);
            scroll.Velocity = clamped;
        }
    }

    /// <summary>The horizontal wrap, through the scroll view's normalised position.</summary>
    private void WrapHorizontal(float a)
    {
        ScrollRect scroll = m_ScrollRect!;
        Vector2 velocity = scroll.Velocity;
        var clamped = new Vector2(Math.Clamp(velocity.X, -m_MaxVelocity, m_MaxVelocity), velocity.Y);
        float v = V;
        float c = C;
        float x = m_ContentTransform!.LocalPosition.X;
        float w = W;
        if (a > m_ScrollLastPosition)
        {
            scroll.HorizontalNormalizedPosition = (-x - (v / 2f) - m_ScrollFirstPosition - (w / 2f) + (spacing.X / 2f)) / c;
            scroll.Velocity = clamped;
        }

        if (a < m_ScrollFirstPosition)
        {
            scroll.HorizontalNormalizedPosition = (m_ScrollFirstPosition + (-x - (v / 2f)) + v + (w / 2f) - (spacing.X / 2f)) / c;
            scroll.Velocity = clamped;
        }
    }

    /// <summary>Enlarges the items near the view's centre, linearly up to adsorbSize at the centre.</summary>
    private void ScaleItems()
    {
        float centre = AxisOf(m_ViewTransform!.Position);
        float r = adsorbRange;
        foreach (Item item in m_ActiveList.Values)
        {
            Transform transform = item.go.Transform;
            float q = IsHorizontal ? transform.Position.X : transform.Position.Y;
            if (centre - r < q && q < centre + r)
            {
                float t = 1f - (MathF.Abs(q - centre) / r);
                transform.LocalScale = new Vector3(1f + (adsorbSize.X * t), 1f + (adsorbSize.Y * t), 1f);
            }
            else
            {
                transform.LocalScale = Vector3.One;
            }
        }
    }

    private float AxisOf(Vector3 value) => IsHorizontal ? value.X : value.Y;
}
