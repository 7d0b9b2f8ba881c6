using Lexitide.Foundation.Core;

namespace Lexitide.Board.Words;

/// <summary>
/// The word manager of the whole run: the dictionary of the current language and its lookups
/// (WordsManager.Dictionary.cs), the word being spelled, and the hint search over the same text
/// (WordsManager.Hints.cs). Each concern lives in its own file of this partial class; the
/// engine callbacks below call every file's hook, so a new concern adds a hook body instead of
/// touching another concern's file.
/// </summary>
public sealed partial class WordsManager : Singleton<WordsManager>
{
    public const string WordFoundMessage = "WordFound";
    public const string WordNotFoundMessage = "WordNotFound";

    // Hooks of the word being spelled; a file that does not implement them costs nothing.
    partial void AwakeCurrentWord();
    partial void OnEnableCurrentWord();
    partial void StartCurrentWord();
    partial void OnDisableCurrentWord();
    partial void OnDestroyCurrentWord();

    protected override void Awake()
    {
        AwakeDictionary();
        AwakeCurrentWord();
    }

    protected override void OnEnable() => OnEnableCurrentWord();

    protected override void Start()
    {
        StartDictionary();
        StartCurrentWord();
    }

    protected override void OnDisable() => OnDisableCurrentWord();

    protected override void OnDestroy()
    {
        OnDestroyDictionary();
        OnDestroyCurrentWord();
        base.OnDestroy();
    }
}
