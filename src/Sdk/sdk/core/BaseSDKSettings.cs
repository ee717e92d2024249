using TerraRace.Engine.UI;

namespace Module.GeneralSDK;

/// <summary>Makes the asset editor show a button on a settings field that runs <see cref="MethodName"/>.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class ButtonAttribute(string methodName, string? buttonText = null) : Attribute
{
    public string MethodName { get; } = methodName;

    public string? ButtonText { get; } = buttonText;
}

/// <summary>A settings asset that can write its values into the settings of the services it configures.</summary>
public abstract class BaseSDKSettings
{
    [Button(nameof(ApplyWithDialog), "Apply Settings")]
    public bool buttonApplySettings;

    /// <summary>Applies the settings only when they are complete.</summary>
    public void ApplyWithDialog()
    {
        if (Validate()) OnApply();
    }

    /// <summary>Applies the settings without checking them.</summary>
    public void Apply() => OnApply();

    protected abstract void OnApply();

    public abstract bool Validate();
}
