namespace SceneData.Content;

/// <summary>The packed text table "words": one "KEY=English|||Chinese" line per text the framework's screens and dialogs ask for.</summary>
public static class Words
{
    public const string Text = """
        # Framework texts: key=English|||Chinese
        LOADING=Loading...|||加载中...
        PARENT_VERIFY=Parents only|||家长验证
        NUM_CONTINUE=Tap the numbers in order to continue|||请依次点击数字继续
        NUM_0=zero|||零
        NUM_1=one|||一
        NUM_2=two|||二
        NUM_3=three|||三
        NUM_4=four|||四
        NUM_5=five|||五
        NUM_6=six|||六
        NUM_7=seven|||七
        NUM_8=eight|||八
        NUM_9=nine|||九
        GET_FREE1=Watch a video|||观看视频
        GET_FREE2=to get it free|||免费获得
        CONNECTING=Connecting...|||连接中...
        """;
}
