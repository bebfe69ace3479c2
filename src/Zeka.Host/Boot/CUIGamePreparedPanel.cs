using System.Numerics;
using Zeka.Engine.Platform;
using Zeka.Engine.Scene;
using Zeka.Engine.UI;

namespace Zeka.Host.Boot;

/// <summary>
/// The view of the boot panel: binds the widgets that the first scene places below the boot object
/// and sets their texts and values. Layout, fonts and labels are the scene's; a widget the scene
/// lacks is reported once when binding and then left out, and the bar's value is still kept so that
/// the boot can finish.
/// </summary>
public sealed class CUIGamePreparedPanel
{
    public const string VersionNamePath = "txt_versionName";
    public const string StepDescPath = "txt_stepDesc";
    public const string ProgressBarPath = "sld_progressBar";
    public const string ProgressBarDescPath = "sld_progressBar/txt_desc";
    public const string VersionUpdatePopupPath = "nod_versionUpdatePopup";
    public const string VersionUpdateTipsPath = "nod_versionUpdatePopup/txt_versionUpdateTips";
    public const string OkButtonPath = "nod_versionUpdatePopup/btn_ok";
    public const string CancelButtonPath = "nod_versionUpdatePopup/btn_cancel";

    // The two buttons of the optional prompt stand this far left and right of the centre.
    private const float TwoButtonOffset = 120f;

    private Text? m_TxtVersion;
    private Text? m_TxtStepDesc;
    private Slider? m_SldProgressBar;
    private Text? m_TxtProgressBarDesc;
    private SceneObject? m_ObjVersionUpdatePopup;
    private Text? m_TxtVersionUpdateTips;
    private Button? m_BtnOk;
    private Button? m_BtnCancel;

    // The bar's own copy of range and value, used when the scene has no slider.
    private float m_Min;
    private float m_Max = 1f;
    private float m_Value;

    /// <summary>The boot object's transform.</summary>
    public Transform? transform { get; private set; }

    /// <summary>The boot object: the root below which the widgets are found.</summary>
    public SceneObject? gameObject { get; private set; }

    internal Text? VersionText => m_TxtVersion;

    internal Text? StepDescText => m_TxtStepDesc;

    internal Slider? ProgressBar => m_SldProgressBar;

    internal Text? ProgressBarDescText => m_TxtProgressBarDesc;

    internal SceneObject? VersionUpdatePopup => m_ObjVersionUpdatePopup;

    internal Text? VersionUpdateTipsText => m_TxtVersionUpdateTips;

    internal Button? OkButton => m_BtnOk;

    internal Button? CancelButton => m_BtnCancel;

    /// <summary>Takes <paramref name="go"/> as the root, binds the widgets, hides the prompt and shows the root.</summary>
    public void Show(SceneObject go)
    {
        ArgumentNullException.ThrowIfNull(go);
        gameObject = go;
        transform = go.Transform;
        m_TxtVersion = Bind<Text>(VersionNamePath);
        m_TxtStepDesc = Bind<Text>(StepDescPath);
        m_SldProgressBar = Bind<Slider>(ProgressBarPath);
        m_TxtProgressBarDesc = Bind<Text>(ProgressBarDescPath);
        m_ObjVersionUpdatePopup = go.Find(VersionUpdatePopupPath);
        if (m_ObjVersionUpdatePopup is null)
        {
            ReportMissing("scene object", VersionUpdatePopupPath);
        }

        m_TxtVersionUpdateTips = Bind<Text>(VersionUpdateTipsPath);
        m_BtnOk = Bind<Button>(OkButtonPath);
        m_BtnCancel = Bind<Button>(CancelButtonPath);

        if (m_SldProgressBar is not null)
        {
            m_SldProgressBar.Interactable = false;
        }

        m_ObjVersionUpdatePopup?.SetActive(false);
        go.SetActive(true);
    }

    public void Hide() => gameObject?.SetActive(false);

    public void SetStepDescription(string desc)
    {
        if (m_TxtStepDesc is not null)
        {
            m_TxtStepDesc.Content = desc;
        }
    }

    public void SetProgressBarDesc(string desc)
    {
        if (m_TxtProgressBarDesc is not null)
        {
            m_TxtProgressBarDesc.Content = desc;
        }
    }

    public void InitProgressBar(float min, float max)
    {
        m_Min = min;
        m_Max = max;
        m_Value = Math.Clamp(m_Value, Math.Min(min, max), Math.Max(min, max));
        if (m_SldProgressBar is not null)
        {
            m_SldProgressBar.MinValue = min;
            m_SldProgressBar.MaxValue = max;
        }
    }

    public void SetProgressBarValue(float value)
    {
        m_Value = Math.Clamp(value, Math.Min(m_Min, m_Max), Math.Max(m_Min, m_Max));
        if (m_SldProgressBar is not null)
        {
            m_SldProgressBar.Value = value;
        }
    }

    public float GetProgressBarValue() => m_SldProgressBar?.Value ?? m_Value;

    /// <summary>
    /// Opens the prompt: type 1 (download error) and 3 (forced update) show the main button alone in
    /// the middle; type 2 (optional update) shows both, the second one at the left.
    /// </summary>
    public void ShowPopupPanel(int openType, string desc, Action? okAction, Action? cancelAction)
    {
        m_ObjVersionUpdatePopup?.SetActive(true);
        if (openType is 1 or 3)
        {
            if (m_BtnCancel is not null)
            {
                m_BtnCancel.OnClick.RemoveAllListeners();
                m_BtnCancel.SceneObject.SetActive(false);
            }

            if (m_BtnOk is not null)
            {
                SetListener(m_BtnOk, okAction);
                Vector3 ok = m_BtnOk.Transform.LocalPosition;
                m_BtnOk.Transform.LocalPosition = new Vector3(0f, ok.Y, ok.Z);
            }
        }
        else if (openType == 2)
        {
            Vector3 ok = m_BtnOk?.Transform.LocalPosition ?? Vector3.Zero;
            if (m_BtnCancel is not null)
            {
                SetListener(m_BtnCancel, cancelAction);
                m_BtnCancel.Transform.LocalPosition = new Vector3(-TwoButtonOffset, ok.Y, ok.Z);

                // A download-error or forced prompt before may have hidden it.
                m_BtnCancel.SceneObject.SetActive(true);
            }

            if (m_BtnOk is not null)
            {
                SetListener(m_BtnOk, okAction);
                m_BtnOk.Transform.LocalPosition = new Vector3(TwoButtonOffset, ok.Y, ok.Z);
            }
        }

        if (m_TxtVersionUpdateTips is not null)
        {
            m_TxtVersionUpdateTips.Content = desc;
        }
    }

    public void HidePopupPanel() => m_ObjVersionUpdatePopup?.SetActive(false);

    private static void SetListener(Button button, Action? action)
    {
        button.OnClick.RemoveAllListeners();
        if (action is not null)
        {
            button.OnClick.AddListener(action.Invoke);
        }
    }

    private T? Bind<T>(string path) where T : Component
    {
        T? widget = gameObject!.Find(path)?.GetComponent<T>();
        if (widget is null)
        {
            ReportMissing(typeof(T).Name, path);
        }

        return widget;
    }

    private void ReportMissing(string kind, string path) =>
        EngineLog.Error($"CUIGamePreparedPanel Error : no {kind} at \"{path}\" below {gameObject!.Name}; the panel goes on without it");
}
