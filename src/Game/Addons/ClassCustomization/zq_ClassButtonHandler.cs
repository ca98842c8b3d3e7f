/*
 * Passes this button's class to ChangeClass on the controller in m_ScriptTarget or, when that is
 * null, on the scene's instance.
 */
using Engine;
using TARQ.Runtime;

namespace TARQ.Addon.ClassCustomization;

/// <summary>A class button of the customization scene.</summary>
public sealed class zq_ClassButtonHandler : Behaviour
{
    public zq_ClassCustomize? m_ScriptTarget;
    public PlayerClass m_PlayerClass;

    public void SendNewClass() => (m_ScriptTarget ?? zq_ClassCustomize.Instance)?.ChangeClass(m_PlayerClass);
}
