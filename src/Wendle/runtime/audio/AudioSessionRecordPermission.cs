/*
 * Three-way answer on recording permission, in which an unset value reads as Unknown, not No.
 */
namespace WendleAudio;

public enum AudioSessionRecordPermission
{
    Unknown,
    Yes,
    No,
}
