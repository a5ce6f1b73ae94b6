/*
 * Awake puts up the first text, and the coroutine begun in Start swaps in the next after each
 * wait, with count as the index of the text on show.
 */
using System.Collections;
using TorqueTown.Engine;
using TorqueTown.Engine.UI;

namespace TorqueTown.Ads;

/// <summary>Cycles five loading texts, three seconds each, leaving the last one up.</summary>
public sealed class LoadingText : Behaviour
{
    public Text? text;
    public string[] loadingStrings = new string[5];
    public int count;
    private readonly WaitForSeconds wait = new(3f);

    protected override void Awake()
    {
        if (text is not null && loadingStrings.Length > 0) text.Value = loadingStrings[0] ?? "";
    }

    protected override void Start() => StartCoroutine(Cycle());

    private IEnumerator Cycle()
    {
        while (true)
        {
            yield return wait;
            count++;
            // With five texts, count reaches 5 after the fifth wait and the coroutine ends before
            // indexing past the array.
            if (count >= loadingStrings.Length) yield break;
            if (text is not null) text.Value = loadingStrings[count] ?? "";
        }
    }
}
