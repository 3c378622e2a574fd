/*
 * Offers three text alignments, where an unset field means Left, the zero value.
 */
namespace Engine;

public enum TextAlign
{
    Left,
    Center,
    Right,
}
