/*
 * Picks how SettingValue.Convert turns a setting's stored text into a value.
 */
namespace TARQ.Runtime;

public enum SettingValueType
{
    Float = 0,
    String = 1,
    Bool = 2,
    Integer = 3,
}
